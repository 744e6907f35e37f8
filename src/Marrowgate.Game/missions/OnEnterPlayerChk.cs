/*
 * Pauses a checkpoint marker for a moment as the hero's car drives through it. OnTriggerEnter asks
 * VehicleProbe whether the shape belongs to a car the hero drives, disables the rotat on
 * ParticleChkPoint and leaves TurnAgain to enable it after the wait.
 */
using System.Collections;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Missions;

/// <summary>A marker gate: the hero's car passing pauses the marker's turning for two seconds.</summary>
public class OnEnterPlayerChk : Behaviour
{
    public const float PauseSeconds = 2f;

    public SceneObject? ParticleChkPoint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!VehicleProbe.TryRead(other.SceneObject, out bool playerDriven, out _) || !playerDriven) return;
        Log.Info("Player Enters the Trigger");
        // A missing ParticleChkPoint and one without a rotat both end here, before anything is
        // paused.
        if (ParticleChkPoint?.Get<rotat>() is not { } turning)
        {
            Log.Warning($"{nameof(OnEnterPlayerChk)} on '{Name}': no rotat on ParticleChkPoint");
            return;
        }
        turning.Enabled = false;
        StartSequence(TurnAgain(turning));
    }

    private static IEnumerator TurnAgain(rotat turning)
    {
        yield return Wait.Seconds(PauseSeconds);
        turning.Enabled = true;
    }
}
