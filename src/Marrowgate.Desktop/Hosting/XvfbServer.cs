using System.Diagnostics;

namespace Marrowgate.Desktop.Hosting;

/// <summary>
/// A virtual X server in a child process, on a display number nobody uses, for running the
/// real window where there is no screen (tests, the render bench). Killed on dispose.
/// </summary>
internal sealed class XvfbServer : IDisposable
{
    private readonly Process _process;

    private XvfbServer(Process process, int display)
    {
        _process = process;
        Display = $":{display}";
    }

    /// <summary>The value for DISPLAY, e.g. ":93".</summary>
    public string Display { get; }

    /// <summary>Starts one, or returns null with the reason (no Xvfb installed, or it would not start).</summary>
    public static XvfbServer? TryStart(out string reason, int width = 1280, int height = 720)
    {
        reason = "";
        var binary = FindOnPath("Xvfb");
        if (binary is null)
        {
            reason = "Xvfb is not installed (apt-get install xvfb)";
            return null;
        }
        string lastError = "";
        for (int attempt = 0, display = FirstFreeDisplay(); attempt < 8; attempt++, display = FirstFreeDisplay(display + 1))
        {
            var start = new ProcessStartInfo(binary)
            {
                ArgumentList = { $":{display}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            Process? process;
            try
            {
                process = Process.Start(start);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                reason = $"Xvfb could not be started: {e.Message}";
                return null;
            }
            if (process is null) continue;
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lastError = e.Data; };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();

            var socket = $"/tmp/.X11-unix/X{display}";
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !process.HasExited && !Serves(process, display, socket)) Thread.Sleep(25);
            if (!process.HasExited && Serves(process, display, socket)) return new XvfbServer(process, display);
            Kill(process);
            // Another server may have taken the number between our check and its start: try the next.
        }
        reason = $"Xvfb would not start{(lastError.Length > 0 ? ": " + lastError : "")}";
        return null;
    }

    // The socket alone is not enough: when two runs pick the same number at once, the loser
    // would see the winner's socket and later lose its display when the winner shuts down.
    private static bool Serves(Process process, int display, string socket)
    {
        if (!File.Exists(socket)) return false;
        try
        {
            var owner = File.ReadAllText($"/tmp/.X{display}-lock").Trim();
            return int.TryParse(owner, out var pid) && pid == process.Id;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    private static int FirstFreeDisplay(int from = 90)
    {
        for (int n = from; n < from + 400; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        return from;
    }

    internal static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    public void Dispose() => Kill(_process);
}
