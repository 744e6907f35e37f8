namespace Marrowgate.Platform.Audio;

/// <summary>How a voice plays on the device. Volume is the voice's own (0..1); the master volume applies on top.</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, bool Loop);

/// <summary>
/// The sound device as the audio system drives it. The engine decides what plays and for how
/// long, on game time; a backend only makes it heard and is never asked whether a voice still
/// plays. Voice ids are chosen by the engine and are not reused while the engine runs. A backend
/// must accept calls for voices that already ended on the device (a stop after a one-shot ran out).
/// Runs on the engine's thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Called once per clip before its first voice, so a device can upload the samples.</summary>
    void Prepare(AudioClip clip);

    void StartVoice(int voice, AudioClip clip, VoiceSettings settings);

    /// <summary>The clip will not be played again (no voice plays it now): what was uploaded for it can go.</summary>
    void Release(AudioClip clip) { }

    void StopVoice(int voice);

    /// <summary>Holds a voice where it is (game time stopped) until <see cref="ResumeVoice"/>.</summary>
    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    void SetVoiceVolume(int voice, float volume);

    void SetVoicePitch(int voice, float pitch);

    void SetVoiceLoop(int voice, bool loop);

    /// <summary>The global volume, 0 (silent) to 1.</summary>
    void SetMasterVolume(float volume);
}
