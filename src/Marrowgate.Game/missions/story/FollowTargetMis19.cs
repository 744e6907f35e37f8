using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions.Story;

/// <summary>On MrTan: faces the argument spot while he walks (stage 0), then his door (stage 1).</summary>
public class FollowTargetMis19 : Behaviour
{
    public static FollowTargetMis19? instance { get => GameContext.Current.Mission19Follow; set => GameContext.Current.Mission19Follow = value; }

    public int x;
    public SceneObject? Target1;
    public SceneObject? Target2;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        if (Miss19OwnerTalk.instance is not { startmoving: true }) return;
        var target = x == 0 ? Target1 : x == 1 ? Target2 : null;
        if (target is null) return;
        var self = SceneObject;
        // Turn about the vertical only, so he walks upright on the ground.
        var to = target.Position with { Y = self.Position.Y };
        if (to != self.Position) self.LookAt(to);
    }
}
