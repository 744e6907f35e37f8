/*
 * Plays a random clip from HittingV when a vehicle driven by the player touches something tagged
 * "Vehicle".
 */
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Population;

/// <summary>A crash sound when the player's own vehicle hits another.</summary>
public class HittingVehicle : Behaviour
{
    public List<AudioClip?> HittingV = new();
    public AudioSource? ads;
    public VehicleComponent? aiv;

    protected override void OnStart()
    {
        ads ??= Get<AudioSource>();
        aiv = Get<VehicleComponent>();
    }

    protected override void OnContact(Contact contact)
    {
        if (aiv is not { IsPlayerDriven: true } || contact.OtherTag != "Vehicle") return;
        // A sound still playing swallows further contacts, so one scraping crash does not stack
        // clips; an empty list has nothing to pick.
        if (ads is null || ads.IsPlaying || HittingV.Count == 0) return;
        ads.PlayOneShot(HittingV[Random.Range(0, HittingV.Count)], 1f);
    }
}
