using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Missions.Story;

/// <summary>The zone that opens mission 18's dialogue when the hero walks in.</summary>
public class Mis18Dialog : Behaviour
{
    public Mis18Main? mis18;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || mis18 is null) return;
        // The dialogue camera goes on first, so a camera is always active.
        mis18.Camera?.SetActive(true);
        mis18.MainCam?.SetActive(false);
        mis18.MainCanvas?.SetActive(false);
        mis18.Image?.SetActive(true);
        mis18.arrow?.SetActive(false);
    }
}
