using System.Runtime.InteropServices;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// Asks the X server whether it can be reached before the window library tries: when it cannot,
/// that library crashes the process instead of reporting it, and the player deserves a message.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    private static IntPtr _held;

    /// <summary>
    /// Keeps one connection to the display open for the rest of the run. An X server resets when
    /// its last client goes, and refuses connections while it does: the probe's own goodbye could
    /// make the window library's first connection fail, and that library crashes when it does.
    /// </summary>
    public static void KeepOpen()
    {
        if (!OperatingSystem.IsLinux() || _held != IntPtr.Zero || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try { _held = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Does an X server answer on <paramref name="display"/> (":93")?</summary>
    public static bool Answers(string display)
    {
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) return false;
            XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// A display lost while the window is open (its server ended) ends the game with one line and
    /// exit code 1; the client library's own ending of the process is a crash in the renderer.
    /// </summary>
    public static unsafe void ExitOnDisplayLoss()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { XSetIOErrorHandler(&OnDisplayLost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly]
    private static int OnDisplayLost(IntPtr display)
    {
        Console.Error.WriteLine($"the display {Environment.GetEnvironmentVariable("DISPLAY")} was lost; the game ends");
        Console.Error.Flush();
        Exit(1);
        return 0;
    }

    // Straight out: running the runtime's shutdown from inside the client library is not safe.
    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display to open a window on (DISPLAY is not set); use --headless to run without one";
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero) return $"cannot reach the display {display}; use --headless to run without one";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X client library is missing ({e.Message})";
        }
    }
}
