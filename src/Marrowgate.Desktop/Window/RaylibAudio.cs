using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Diagnostics;
using Raylib_cs;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// The sound device as the engine's audio backend. Each clip is uploaded once; each voice
/// plays an alias of it, so one clip can sound several times at once. The engine decides when
/// voices end; looping voices are restarted here when the device finishes them.
/// When no device opens (no sound card, as on build machines) the engine keeps its silent
/// backend: one log line says so.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class VoiceState
    {
        public Sound Sound;
        public bool Loop;
        public bool Paused;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, VoiceState> _voices = new();

    public bool IsOpen { get; private set; }

    public int VoiceCount => _voices.Count;

    public bool Open(GameLog log)
    {
        // The failure is ours to report, once, in the game's log.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeStderr.Quietly(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsOpen = Raylib.IsAudioDeviceReady();
        if (IsOpen) log.Info("Audio: sound device opened");
        else log.Warning("Audio: no sound device could be opened; the game runs silent");
        return IsOpen;
    }

    public void Prepare(AudioClip clip) => SoundOf(clip);

    // The engine releases a clip only once no voice (no alias of its sound) plays it.
    public void Release(AudioClip clip)
    {
        if (_sounds.Remove(clip, out var sound)) Raylib.UnloadSound(sound);
    }

    public void StartVoice(int voice, AudioClip clip, VoiceSettings settings)
    {
        StopVoice(voice);
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, settings.Volume);
        Raylib.SetSoundPitch(alias, PitchOf(settings.Pitch));
        Raylib.PlaySound(alias);
        _voices[voice] = new VoiceState { Sound = alias, Loop = settings.Loop };
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void PauseVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        Raylib.PauseSound(v.Sound);
    }

    public void ResumeVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        Raylib.ResumeSound(v.Sound);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, PitchOf(pitch));
    }

    public void SetVoiceLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    /// <summary>Once a frame: looping voices the device finished start again.</summary>
    public void Update()
    {
        foreach (var v in _voices.Values)
            if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
    }

    private static float PitchOf(float pitch) => float.IsFinite(pitch) && pitch > 0.01f ? pitch : 0.01f;

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        foreach (var id in _voices.Keys.ToArray()) StopVoice(id);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        IsOpen = false;
    }
}
