using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Vehicles;

/// <summary>Hides its object a few seconds after it is shown (notices and purchase panels).</summary>
public class HideAfter : Behaviour
{
    public float seconds = 3f;

    protected override void OnEnable() => Invoke(nameof(Hide), seconds);

    protected override void OnDisable() => CancelInvoke(nameof(Hide));

    public void Hide() => SceneObject.SetActive(false);
}
