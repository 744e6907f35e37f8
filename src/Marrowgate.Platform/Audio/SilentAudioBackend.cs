namespace Marrowgate.Platform.Audio;

public enum AudioCallKind { Prepare, Start, Stop, Pause, Resume, SetVolume, SetPitch, SetLoop, SetMasterVolume, Release }

/// <summary>One call the engine made on the backend; fields not used by the call's kind are default.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice = 0, string? Clip = null, float Value = 0f, bool Loop = false);

/// <summary>A voice the silent backend was told to play and not yet to stop.</summary>
public sealed class SilentVoice(int id, AudioClip clip)
{
    public int Id { get; } = id;
    public AudioClip Clip { get; } = clip;
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; }
    public bool Loop { get; internal set; }
    public bool Paused { get; internal set; }
}

/// <summary>
/// Plays nothing and records what it was asked (headless runs and tests). Keeps the last
/// <see cref="CallCapacity"/> calls so long headless runs do not grow without end.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public const int CallCapacity = 4096;

    private readonly List<AudioCall> _calls = new();
    private readonly Dictionary<int, SilentVoice> _voices = new();

    public IReadOnlyList<AudioCall> Calls => _calls;

    /// <summary>Voices started and not stopped, in no particular order.</summary>
    public IReadOnlyCollection<SilentVoice> Voices => _voices.Values;

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Names of the clips started, in order (within the kept calls).</summary>
    public IEnumerable<string> Started => _calls.Where(c => c.Kind == AudioCallKind.Start).Select(c => c.Clip!);

    public bool IsVoicePlaying(string clip) => _voices.Values.Any(v => v.Clip.Name == clip && !v.Paused);

    public void ClearCalls() => _calls.Clear();

    public void Prepare(AudioClip clip) => Record(new(AudioCallKind.Prepare, Clip: clip.Name));

    public void Release(AudioClip clip) => Record(new(AudioCallKind.Release, Clip: clip.Name));

    public void StartVoice(int voice, AudioClip clip, VoiceSettings settings)
    {
        _voices[voice] = new SilentVoice(voice, clip) { Volume = settings.Volume, Pitch = settings.Pitch, Loop = settings.Loop };
        Record(new(AudioCallKind.Start, voice, clip.Name, settings.Volume, settings.Loop));
    }

    public void StopVoice(int voice)
    {
        _voices.Remove(voice);
        Record(new(AudioCallKind.Stop, voice));
    }

    public void PauseVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = true;
        Record(new(AudioCallKind.Pause, voice));
    }

    public void ResumeVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = false;
        Record(new(AudioCallKind.Resume, voice));
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
        Record(new(AudioCallKind.SetVolume, voice, Value: volume));
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
        Record(new(AudioCallKind.SetPitch, voice, Value: pitch));
    }

    public void SetVoiceLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
        Record(new(AudioCallKind.SetLoop, voice, Loop: loop));
    }

    public void SetMasterVolume(float volume)
    {
        MasterVolume = volume;
        Record(new(AudioCallKind.SetMasterVolume, Value: volume));
    }

    private void Record(AudioCall call)
    {
        if (_calls.Count >= CallCapacity) _calls.RemoveRange(0, CallCapacity / 4);
        _calls.Add(call);
    }
}
