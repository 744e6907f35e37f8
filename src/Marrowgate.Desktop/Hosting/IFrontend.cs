using Marrowgate.Desktop.DevConsole;
using Marrowgate.Platform.Core;

namespace Marrowgate.Desktop.Hosting;

/// <summary>What the host loop drives around each engine frame: a window, or nothing (headless).</summary>
internal interface IFrontend : IDisposable
{
    /// <summary>Called once the engine exists and before the start scene loads.</summary>
    void Open(Engine engine, ConsoleCommands console, CommandRunner runner);

    /// <summary>Before a frame: its real length. False when the player closed the window.</summary>
    bool BeginFrame(out float realDelta);

    /// <summary>After the engine stepped: present the frame.</summary>
    void EndFrame();

    /// <summary>Draws the current state once more and saves it as a PNG; an error text or null.</summary>
    string? CaptureNow(string path);
}

/// <summary>No window and no sound: frames of a fixed length, as fast as they run.</summary>
internal sealed class HeadlessFrontend(float frameTime) : IFrontend
{
    // The UI reads the pointer from the input system as in the window, so scripted clicks land.
    public void Open(Engine engine, ConsoleCommands console, CommandRunner runner) =>
        engine.Ui.PointerSource = new Platform.UI.InputPointerSource(engine.Input);

    public bool BeginFrame(out float realDelta)
    {
        realDelta = frameTime;
        return true;
    }

    public void EndFrame() { }

    public string? CaptureNow(string path) => "there is no window to capture (headless)";

    public void Dispose() { }
}
