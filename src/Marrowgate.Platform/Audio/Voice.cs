namespace Marrowgate.Platform.Audio;

/// <summary>One clip playing: the engine's own record of where it is, on game time.</summary>
internal sealed class Voice(int id, AudioClip clip, AudioSource owner, float volumeScale, bool oneShot)
{
    public int Id { get; } = id;
    public AudioClip Clip { get; } = clip;
    public AudioSource Owner { get; } = owner;
    public float VolumeScale { get; } = volumeScale;
    public bool OneShot { get; } = oneShot;

    /// <summary>Seconds into the clip.</summary>
    public float Position;
    public int StartFrame;
    public bool Ended;

    public bool Loop => !OneShot && Owner.Loop;
    public float Volume => Math.Clamp(Owner.Volume * VolumeScale, 0f, 1f);

    /// <summary>Moves on by <paramref name="delta"/> seconds of game time; false once a non-looping voice has run out.</summary>
    public bool Advance(float delta)
    {
        float length = Clip.Length;
        Position += delta * Owner.Pitch;
        if (Position < length) return true;
        if (!Loop || length <= 0f) { Position = length; return false; }
        Position %= length;
        return true;
    }
}
