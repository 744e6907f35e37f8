using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>A notice that closes itself a while after it was shown (the too-slow panel of a speed camera).</summary>
public class AutoHide : Behaviour
{
    public float seconds = 2f;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), seconds);
    }

    public void Hide() => SceneObject.SetActive(false);
}
