/*
 * Starts the real game executable headless, kills it after a random delay and checks what it left
 * on disk, fifty times over the same folder. Each run gets a script that raises the money setting
 * and the saved position by one per step, and Progress follows the child's output to learn which
 * steps it confirmed. The files may be ahead of that output but never behind it, nor behind the
 * previous run. The values read back become the start of the next run, and a final run that quits
 * normally must leave no temporary files.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Desktop.Tests;

/// <summary>The built game killed at random moments, over and over, on one data folder.</summary>
public sealed class CrashTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-crash-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>What a run said it had saved: the last cash value and the last position written.</summary>
    private sealed class Progress
    {
        /// <summary>
        /// -1 means nothing was reported, so a run killed before its first output sets no demand of
        /// its own and only the previous run's values apply.
        /// </summary>
        public int Money = -1, Position = -1;
        private int _pending = -1, _oks;

        /// <summary>
        /// Position trails Money, because a step's position counts only after two "ok" lines follow
        /// its money line. After "money = 7", the first "ok" changes nothing and the second sets
        /// Position to 7; a kill between them leaves it at 6.
        /// </summary>
        public void Line(string line)
        {
            if (line.StartsWith("money = ", StringComparison.Ordinal))
            {
                _pending = int.Parse(line[8..], CultureInfo.InvariantCulture);
                Money = _pending;
                _oks = 0;
            }
            else if (line == "ok" && ++_oks == 2) Position = _pending; // setPos, then Save
        }
    }

    [Fact]
    public void Fifty_kills_at_random_moments_leave_every_file_whole_and_no_flushed_value_lost()
    {
        // The seed fixes the sequence of delays, but where a kill lands in the child's work still
        // depends on the speed of the machine.
        var random = new Random(21);
        int money = 0, position = 0;
        for (int run = 0; run < 50; run++)
        {
            // The script lies beside the data folder, not in it, so the folder holds just what the
            // game wrote.
            var script = Path.Combine(_folder, "..", Path.GetFileName(_folder) + ".script");
            var lines = new StringBuilder();
            // 400 steps is meant to outlast the longest delay, so that the kill comes while the
            // child is still writing.
            for (int v = money + 1; v <= money + 400; v++)
                lines.Append(CultureInfo.InvariantCulture, $"pref money {v}\ncall @SaveSystem SaveSystem.setPos ({v}, 1, 0)\ncall @SaveSystem SaveSystem.Save\nframes 1\n");
            File.WriteAllText(script, lines.ToString());

            var said = new Progress();
            using (var child = Start("--headless", "--data-dir", _folder, "--scene", "ToMenu", "--script", script))
            {
                // The handler runs on another thread, hence the lock. The null that marks the end
                // of the stream is skipped.
                child.OutputDataReceived += (_, e) => { if (e.Data is { } l) lock (said) said.Line(l); };
                child.BeginOutputReadLine();
                // Standard error is redirected too and has to be drained, or a full pipe could
                // block the child.
                child.BeginErrorReadLine();
                Thread.Sleep(random.Next(0, 400));
                try { child.Kill(); } catch (InvalidOperationException) { } // SIGKILL; it may have just finished
                Assert.True(child.WaitForExit(10_000), "the killed game did not end");
                // The overload with a timeout can return before the last output lines are handled.
                // This one waits for them, so said is complete when it is read below.
                child.WaitForExit();
            }
            File.Delete(script);

            // Every file whole: the store reads without a complaint, nothing was moved aside.
            var log = new GameLog();
            var store = new SettingsStore(Path.Combine(_folder, SettingsStore.FileName), log);
            Assert.Empty(log.Warnings);
            Assert.Empty(Directory.GetFiles(_folder, "*.bak"));
            int stored = store.GetInt("money");
            // Disk may be ahead of the report, since a kill can fall between the write and the
            // line that announces it. Being behind either number means a lost value.
            Assert.True(stored >= said.Money && stored >= money, $"run {run}: {stored} on disk, {said.Money} reported, {money} before");
            money = stored;

            var positionFile = Path.Combine(_folder, SaveSystem.FileName);
            if (File.Exists(positionFile))
            {
                // The stored x is compared after taking off 2, so an x of 12 counts as step 10.
                // The file may be missing if the kills came before the first save.
                int at = (int)PlayerDataFormat.Read(File.ReadAllBytes(positionFile)).x - 2;
                Assert.True(at >= said.Position && at >= position, $"run {run}: position {at} on disk, {said.Position} reported, {position} before");
                position = at;
            }
        }
        // Without this floor the test would pass even if each child died before it wrote anything.
        Assert.True(money > 50, $"only {money} steps of progress in 50 runs: the kills came before anything ran");

        // A run that ends normally clears what the killed ones left behind.
        using (var last = Start("--headless", "--data-dir", _folder, "--scene", "ToMenu", "--exec", "quit"))
        {
            last.BeginOutputReadLine();
            last.BeginErrorReadLine();
            Assert.True(last.WaitForExit(30_000));
            Assert.Equal(0, last.ExitCode);
        }
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    private static Process Start(params string[] args)
    {
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Marrowgate.Desktop.exe" : "Marrowgate.Desktop");
        // Falls back to running the dll through the dotnet host when no native executable was
        // built.
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Marrowgate.Desktop.dll") } };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        // The child must not inherit a data folder from the environment of the test run; it gets
        // its folder from the arguments.
        start.Environment.Remove(DataFolder.EnvironmentVariable);
        return Process.Start(start)!;
    }
}
