using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Progress;

/// <summary>
/// The progress record: cash, gems, vehicle and mission flags, written to the settings store every frame.
/// (Surface agreed between the game's parts; the behaviour is filled in with the progress record.)
/// </summary>
public class Save : Behaviour
{
    public static Save? save;

    public int money;
    public int gem;
    public int ind1;
    public int ind2;
    public int ind3;
    public int ind4;
    public int ind5;
    public TextLabel? money_text;
    public TextLabel? gem_text;
    public bool ind_panel;
    public SceneObject? no_reward_panel;
    public bool reset_all;
    public int mis1, mis2, mis3, mis4, mis5, mis6, mis7, mis8, mis9, mis10, mis11, mis12, mis13, mis14, mis15, mis16, mis17, mis19, mis18;
    public float xcord;
    public float ycord;
    public int mission_int;
    public TextLabel? mission_text;
    public SceneObject? mission_image;

    public void slid() { }
    public void RewardSucces() { }
    public void RewardUnsucces() { }
    public void plus_money_gem() { }
    public void plus_gem() { }
}
