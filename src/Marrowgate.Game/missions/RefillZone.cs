using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Missions;

/// <summary>
/// A refill zone of a twelve-second dash: the mission body entering it puts the dash's clock back
/// to 0, restarts the time bar and silences the warning.
/// </summary>
public abstract class RefillZone<TDash> : Behaviour where TDash : DashMission
{
    public SceneObject? mission;
    public SceneObject? obj;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(CheckpointMission.TargetTag)) return;
        if (mission?.Get<TDash>() is not { } dash)
        {
            Log.Warning($"{GetType().Name} on '{Name}': no {typeof(TDash).Name} on mission; nothing refilled");
            return;
        }
        dash.i = 0f;
        if (obj is not null)
        {
            // Off and on again: the bar's animator starts over from its default state.
            obj.SetActive(false);
            obj.SetActive(true);
            obj.Get<Animator>()?.SetBool(DashMission.SlidParameter, true);
        }
        if (mission.Get<AudioSource>() is { } warning) warning.Enabled = false;
    }
}

/// <summary>Refill zone of mission 3.</summary>
public class Animsetbool : RefillZone<Mission03>;

/// <summary>Refill zone of mission 13.</summary>
public class Animsetbool1 : RefillZone<Mission13>;
