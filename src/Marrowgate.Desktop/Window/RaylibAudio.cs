using Marrowgate.Platform.Diagnostics;
using Raylib_cs;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// The sound device. When none opens (no sound card, as on build machines) the game runs
/// silent: one log line says so and every later call does nothing.
/// </summary>
internal sealed class RaylibAudio : IDisposable
{
    public bool IsOpen { get; private set; }

    public void Open(GameLog log)
    {
        // The failure is ours to report, once, in the game's log.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeStderr.Quietly(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsOpen = Raylib.IsAudioDeviceReady();
        if (IsOpen) log.Info("Audio: sound device opened");
        else log.Warning("Audio: no sound device could be opened; the game runs silent");
    }

    public void SetMasterVolume(float volume)
    {
        if (IsOpen) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        Raylib.CloseAudioDevice();
        IsOpen = false;
    }
}
