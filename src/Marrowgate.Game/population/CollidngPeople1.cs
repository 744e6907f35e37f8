using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Population;

/// <summary>On a vehicle: a sound when the player drives it into people, and a dance track on request.</summary>
public class CollidngPeople1 : Behaviour
{
    public List<AudioClip?> PeopleHitSound = new();
    public List<AudioClip?> dancemusic = new();

    /// <summary>This vehicle's own component (not the first one in the scene).</summary>
    public VehicleComponent? aiv;
    public AudioSource? audioSource;

    protected override void OnStart()
    {
        aiv = Get<VehicleComponent>() ?? GetInParent<VehicleComponent>();
        audioSource ??= Get<AudioSource>();
        if (aiv is null) Log.Warning($"CollidngPeople1 on '{Name}': no vehicle component on this vehicle; no sounds");
    }

    protected override void OnContact(Contact contact)
    {
        if (aiv is not { IsPlayerDriven: true } || contact.OtherTag != "People") return;
        Play(PeopleHitSound);
    }

    public void musicplay() => Play(dancemusic);

    private void Play(List<AudioClip?> clips)
    {
        if (audioSource is null || audioSource.IsPlaying || clips.Count == 0) return;
        audioSource.PlayOneShot(clips[Random.Range(0, clips.Count)], 1f);
    }
}
