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
        // Runs of other engineers and test suites pick numbers too: start somewhere of our own.
        int from = 100 + (Environment.ProcessId * 7919 + Environment.TickCount) % 800;
        if (from < 100) from += 800;
        for (int attempt = 0, display = FirstFreeDisplay(from); attempt < 8; attempt++, display = FirstFreeDisplay(display + 1))
        {
            var start = new ProcessStartInfo(binary)
            {
                // -noreset: a server resetting after its last client refuses the next one for a moment.
                ArgumentList = { $":{display}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" },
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

            // Ours once its lock names it, and usable once it answers a client.
            var socket = $"/tmp/.X11-unix/X{display}";
            var until = DateTime.UtcNow.AddSeconds(10);
            bool ready = false;
            while (DateTime.UtcNow < until && !process.HasExited && !(ready = Serves(process, display, socket) && Window.DisplayProbe.Answers($":{display}")))
                Thread.Sleep(25);
            if (ready && !process.HasExited) return new XvfbServer(process, display);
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

    // A number is free when no lock, no socket file and no abstract socket has it: a server of
    // another file-system namespace shows only the last, and a client would reach it by that number.
    private static int FirstFreeDisplay(int from)
    {
        var abstractSockets = AbstractSockets();
        for (int n = from; n < from + 400; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}") && !abstractSockets.Contains($"@/tmp/.X11-unix/X{n}")) return n;
        return from;
    }

    private static HashSet<string> AbstractSockets()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var line in File.ReadLines("/proc/net/unix"))
            {
                int at = line.IndexOf(" @", StringComparison.Ordinal);
                if (at >= 0) names.Add(line[(at + 1)..].Trim());
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return names;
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
