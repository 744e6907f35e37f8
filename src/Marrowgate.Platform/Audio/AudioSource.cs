using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Audio;

/// <summary>
/// Plays clips from a scene object. <see cref="Play"/> plays <see cref="Clip"/> from the start
/// (restarting it if it plays); <see cref="PlayOneShot"/> adds an independent voice that ends on
/// its own. <see cref="IsPlaying"/> is true while the main clip or any one-shot still plays, so
/// "play only while the source is silent" covers one-shots too. A non-looping clip plays for its
/// length divided by the pitch, on game time; a looping one until stopped. Disabling the source,
/// deactivating its object or destroying it stops everything it plays. Play requests on a
/// source that is not active and enabled are ignored.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

    /// <summary>Play <see cref="Clip"/> each time the source becomes active and enabled (music objects switched on and off).</summary>
    public bool PlayOnEnable;

    [NotCopied] private Voice? _main;
    [NotCopied] private readonly List<Voice> _oneShots = new();
    [NotCopied] private AudioSystem? _system;

    /// <summary>The main clip; changing it stops the main clip playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopMain();
        }
    }

    /// <summary>0..1; one-shots play at this times their own scale.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            ForEachVoice(static (s, v) => s.VolumeChanged(v));
        }
    }

    /// <summary>Playback speed, 0.05..4: 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
            ForEachVoice(static (s, v) => s.PitchChanged(v));
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (_main is not null) _system?.LoopChanged(_main);
        }
    }

    public bool IsPlaying => _main is not null || _oneShots.Count > 0;

    /// <summary>Seconds into the main clip (0 when it does not play).</summary>
    public float PlaybackTime => _main?.Position ?? 0f;

    public void Play()
    {
        StopMain();
        if (_clip is null || !IsActiveAndEnabled) return;
        _system = Engine.Audio;
        _main = _system.Start(this, _clip, 1f, oneShot: false);
    }

    /// <summary>Plays a clip once beside whatever the source plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        _system = Engine.Audio;
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        _oneShots.Add(_system.Start(this, clip, scale, oneShot: true));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots.ToArray()) _system?.Stop(v);
        _oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    internal void VoiceEnded(Voice v)
    {
        if (ReferenceEquals(v, _main)) _main = null;
        else _oneShots.Remove(v);
    }

    private void StopMain()
    {
        if (_main is null) return;
        _system?.Stop(_main);
        _main = null;
    }

    private void ForEachVoice(Action<AudioSystem, Voice> action)
    {
        if (_system is null) return;
        if (_main is not null) action(_system, _main);
        foreach (var v in _oneShots) action(_system, v);
    }
}
