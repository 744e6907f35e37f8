using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

#pragma warning disable CS8981 // the game's own lower-case name
/// <summary>A checkpoint marker that turns about the vertical toward its target while the hero drives.</summary>
public class rotat : Behaviour
{
    public SceneObject? target;
    public GameControl? Gc;

    protected override void OnStart() => Gc ??= GameControl.manager;

    protected override void OnUpdate()
    {
        if (Gc is not { InCar: true } || target is null) return;
        var at = target.Position;
        SceneObject.LookAt(at with { Y = SceneObject.Position.Y });
    }
}
