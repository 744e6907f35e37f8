using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Audio;

/// <summary>
/// The engine's audio: the voices its audio sources play, the global volume and the backend
/// that makes them heard. What plays, and for how long, is decided here on game time: a voice's
/// position moves by the frame's scaled time times its pitch, after the late-update pass, so a
/// time scale of 0 holds every voice where it is (and pauses it on the device) until time runs
/// again. A voice started in a frame begins moving in the next one. The backend is only told;
/// it is never asked.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<Voice> _voices = new();
    // Clips handed to the device, each marked kept (preloaded, or one of the shared library's)
    // or not. Clips of the other kind that no voice plays any more are released when the next new
    // clip comes, so clips made again and again (a loop rotated to where it was left) never pile
    // up here or on the device.
    private readonly Dictionary<AudioClip, bool> _prepared = new(ReferenceEqualityComparer.Instance);
    private IAudioBackend _backend = new SilentAudioBackend();
    private float _volume = 1f;
    private int _nextVoice = 1;
    private bool _heldByTime;
    private bool _paused;

    /// <summary>The device; headless it is a <see cref="SilentAudioBackend"/>. Voices playing move to a new backend from their start.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            foreach (var v in _voices) _backend.StopVoice(v.Id);
            _backend = value;
            _prepared.Clear();
            _backend.SetMasterVolume(_volume);
            foreach (var v in _voices) StartOnDevice(v);
        }
    }

    /// <summary>Global volume, 0 (mute) to 1; applied to every voice by the backend.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            _backend.SetMasterVolume(_volume);
        }
    }

    /// <summary>
    /// Global pause of the game's audio, apart from the volume (pause screens set the volume;
    /// this does not touch it). While set, every voice holds its place and is paused on the
    /// device, voices started meanwhile begin paused, and clearing it resumes them all unless
    /// a time scale of 0 still holds them.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            bool wasHeld = _heldByTime || _paused;
            _paused = value;
            HoldChanged(wasHeld);
        }
    }

    private void HoldChanged(bool wasHeld)
    {
        bool held = _heldByTime || _paused;
        if (held == wasHeld) return;
        foreach (var v in _voices)
            if (held) _backend.PauseVoice(v.Id); else _backend.ResumeVoice(v.Id);
    }

    /// <summary>The clips every engine shares.</summary>
    public ClipLibrary Clips => ClipLibrary.Shared;

    /// <summary>Voices playing now (main clips and one-shots of every source).</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>Is any source playing this clip now?</summary>
    public bool IsPlaying(AudioClip clip) => _voices.Exists(v => ReferenceEquals(v.Clip, clip));

    /// <summary>Clips the device holds now.</summary>
    public int PreparedCount => _prepared.Count;

    /// <summary>Hands a clip to the device ahead of its first use; it stays there until <see cref="Release"/>.</summary>
    public void Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_prepared.ContainsKey(clip)) _backend.Prepare(clip);
        _prepared[clip] = true;
    }

    /// <summary>Lets the device drop a clip: now if nothing plays it, else once its voices ended and another clip comes.</summary>
    public void Release(AudioClip clip)
    {
        if (!_prepared.ContainsKey(clip)) return;
        _prepared[clip] = false;
        if (!IsPlaying(clip))
        {
            _prepared.Remove(clip);
            _backend.Release(clip);
        }
    }

    private void Prepare(AudioClip clip)
    {
        if (_prepared.ContainsKey(clip)) return;
        ReleaseUnused();
        _prepared[clip] = Clips.Holds(clip);
        _backend.Prepare(clip);
    }

    private readonly List<AudioClip> _unused = new();

    private void ReleaseUnused()
    {
        foreach (var (clip, kept) in _prepared)
            if (!kept && !IsPlaying(clip)) _unused.Add(clip);
        foreach (var clip in _unused)
        {
            _prepared.Remove(clip);
            _backend.Release(clip);
        }
        _unused.Clear();
    }

    internal Voice Start(AudioSource owner, AudioClip clip, float volumeScale, bool oneShot)
    {
        var v = new Voice(_nextVoice++, clip, owner, volumeScale, oneShot) { StartFrame = Engine.Clock.FrameCount };
        _voices.Add(v);
        StartOnDevice(v);
        return v;
    }

    private void StartOnDevice(Voice v)
    {
        Prepare(v.Clip);
        _backend.StartVoice(v.Id, v.Clip, new VoiceSettings(v.Volume, v.Owner.Pitch, v.Loop));
        if (_heldByTime || _paused) _backend.PauseVoice(v.Id);
    }

    internal void Stop(Voice v)
    {
        if (v.Ended) return;
        v.Ended = true;
        _voices.Remove(v);
        _backend.StopVoice(v.Id);
    }

    internal void VolumeChanged(Voice v) => _backend.SetVoiceVolume(v.Id, v.Volume);

    internal void PitchChanged(Voice v) => _backend.SetVoicePitch(v.Id, v.Owner.Pitch);

    internal void LoopChanged(Voice v) => _backend.SetVoiceLoop(v.Id, v.Loop);

    protected internal override void AfterLateUpdate()
    {
        var clock = Engine.Clock;
        bool hold = clock.TimeScale <= 0f;
        if (hold != _heldByTime)
        {
            bool wasHeld = _heldByTime || _paused;
            _heldByTime = hold;
            HoldChanged(wasHeld);
        }
        if (hold || _paused) return;

        float delta = clock.FrameDelta;
        int frame = clock.FrameCount;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.StartFrame == frame || v.Advance(delta)) continue;
            _voices.RemoveAt(i);
            v.Ended = true;
            _backend.StopVoice(v.Id);
            v.Owner.VoiceEnded(v);
        }
    }

    protected internal override void Shutdown()
    {
        foreach (var v in _voices.ToArray())
        {
            Stop(v);
            v.Owner.VoiceEnded(v);
        }
    }
}
