using Marrowgate.Game.Player;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Combat;

/// <summary>
/// On the hero: the fist-arming flag the punch animation sets, the player controller all damage
/// code writes the health bar through, and the bump sound when he walks into people.
/// </summary>
public class CollidngPeople : Behaviour
{
    public List<AudioClip?> PeopleHitSound = new();
    public AudioSource? audiosss;
    public bool isPunching;
    public GameControl? gc;
    /// <summary>The thud of a hit he takes, on its own voice so it never cuts a bump short.</summary>
    public AudioSource? hurtVoice;
    public AudioClip? hurtSound;

    protected override void OnStart()
    {
        gc ??= GameControl.manager;
        audiosss ??= Get<AudioSource>();
        if (gc is null) Log.Warning($"CollidngPeople on '{Name}': gc is not set (no player controller); the health bar is not updated");
    }

    /// <summary>Animation event of the punch: the fist is armed.</summary>
    public void Punching() => isPunching = true;

    public void stopPunching() => isPunching = false;

    protected override void OnContact(Contact contact)
    {
        if (contact.OtherTag != "People" || audiosss is null || audiosss.IsPlaying || PeopleHitSound.Count == 0) return;
        audiosss.PlayOneShot(PeopleHitSound[Random.Range(0, PeopleHitSound.Count)]);
    }
}
