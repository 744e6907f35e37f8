using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions.Story;

/// <summary>Beside an animator whose clip ends in the event "ONend": hands mission 19's cut-scene to its second camera.</summary>
public class AnimationHandler : Behaviour
{
    public void ONend()
    {
        if (Mission19.instance is { } mission) mission.HandleAnimationCam1();
        else Log.Warning($"AnimationHandler on '{Name}': no Mission19 in the scene; ONend does nothing");
    }
}
