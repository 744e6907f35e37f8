using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Progress;

/// <summary>Plays its object's sound from the start whenever anything enters its volume.</summary>
public class AudioON : Behaviour
{
    private readonly MissingReference _missing = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var source = Get<AudioSource>();
        if (_missing.Check(this, source, "audio source")) source!.Play();
    }
}
