/*
 * Makes chosen steps of a file write fail and checks that a change stays pending until it is on
 * disk, that a final failure is reported as lost, and that the previous file survives. A test arms
 * FaultyFileSystem, changes a SettingsStore and calls Flush for the attempt in play, then Finish,
 * or FinishWrites on an engine, for the attempt at quit. Other tests cover leftover temporary
 * files, logs that fall back to standard error, and data folders that cannot be used.
 */
using System.Diagnostics;
using System.Text;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Platform.Tests.Storage;

/// <summary>Writes that fail at any step, through the file-system seam: never silent, never lost at quit.</summary>
public sealed class FailingWritesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-faults-").FullName;
    private readonly GameLog _log = new();
    private readonly FaultyFileSystem _files = new();
    private string FilePath => Path.Combine(_folder, SettingsStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Reads through a new store, so the answer comes from the file and not from the memory of the
    /// store under test. Its own log keeps its messages out of the counts made on _log.
    /// </summary>
    private int OnDisk(string key) => new SettingsStore(FilePath, new GameLog()).GetInt(key);

    private string[] Temporaries() => Directory.GetFiles(_folder, "*.tmp");

    [Theory]
    [InlineData(FileStep.Write)]
    [InlineData(FileStep.Flush)]
    [InlineData(FileStep.Sync)]
    [InlineData(FileStep.Move)]
    public void A_step_that_fails_once_keeps_the_change_pending_and_the_quit_puts_it_on_disk(FileStep step)
    {
        var store = new SettingsStore(FilePath, _log, _files);
        store.SetInt("money", 100);
        store.Flush();

        // Armed for a single failure, which the next flush uses up, so the attempt at quit meets a
        // working file system.
        _files.Fail(step);
        store.SetInt("money", 250);
        store.Flush();
        Assert.Equal(1, _files.Injected);
        Assert.True(store.HasUnsavedChanges);
        // The new contents go to a temporary file and replace the old file only with the final
        // move, so a failure at any of these steps leaves 100 in place.
        Assert.Equal(100, OnDisk("money"));
        // The message has to name both the file and the failed step, in lower case, such as
        // "sync".
        Assert.Single(_log.Errors, e => e.Message.Contains(FilePath) && e.Message.Contains(step.ToString().ToLowerInvariant()));
        Assert.Empty(Temporaries());

        // Quitting at once: the retry schedule is not waited for.
        Assert.True(store.Durable!.Finish());
        Assert.Equal(250, OnDisk("money"));
        Assert.False(store.HasUnsavedChanges);
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void In_play_a_failed_write_is_tried_again_shortly_without_a_new_change()
    {
        var store = new SettingsStore(FilePath, _log, _files);
        _files.Fail(FileStep.Sync);
        store.SetInt("gem", 3);
        store.Flush();
        Assert.True(store.Durable!.IsFailing);

        var clock = Stopwatch.StartNew();
        // Ends as soon as the change is saved; the two-second cap keeps a missing retry from
        // hanging the test.
        while (store.HasUnsavedChanges && clock.ElapsedMilliseconds < 2000)
        {
            Thread.Sleep(20);
            store.Flush(); // what the record's per-frame flush does
        }
        Assert.Equal(3, OnDisk("gem"));
        Assert.True(clock.ElapsedMilliseconds < 1000, $"retried after {clock.ElapsedMilliseconds} ms");
        Assert.Contains(_log.Entries, e => e.Message.Contains("saved again"));
    }

    [Fact]
    public void A_write_that_never_succeeds_is_one_error_naming_the_file_and_the_reason_and_the_old_file_stays()
    {
        var store = new SettingsStore(FilePath, _log, _files);
        store.SetInt("money", 1);
        store.Flush();
        // With this count each later move fails too, so no retry can succeed.
        _files.Fail(FileStep.Move, int.MaxValue);
        store.SetInt("money", 2);
        store.Flush();

        var clock = Stopwatch.StartNew();
        Assert.False(store.Durable!.Finish());
        Assert.False(store.Durable.Finish()); // asked again (the engine's teardown): no second wait, no second line
        // The clock covers both calls, so the retries at quit and the repeated call share one
        // limit of 2.5 seconds.
        Assert.InRange(clock.ElapsedMilliseconds, 0, 2500);

        var lost = Assert.Single(_log.Errors, e => e.Message.Contains("could not be saved") && e.Message.Contains("lost"));
        Assert.Contains(FilePath, lost.Message);
        Assert.Contains("no space left", lost.Message);
        Assert.Equal(1, OnDisk("money"));
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void Temporary_files_are_named_per_process_and_leftovers_of_ended_runs_go_at_start()
    {
        Assert.Contains($".{Environment.ProcessId}.tmp", DurableFile.TempPathFor(FilePath));
        int ended = DeadProcessId();
        // A temporary name without a process id, which is also expected to go at start.
        var old = FilePath + ".tmp";
        var dead = $"{FilePath}.{ended}.tmp";
        // Carries the id of the running test process, so the clean-up must take it for a write
        // still under way and leave it.
        var mine = DurableFile.TempPathFor(Path.Combine(_folder, "playerInfo.dat"));
        Directory.CreateDirectory(Path.Combine(_folder, "publisher"));
        var nested = $"{Path.Combine(_folder, "publisher", "install_id")}.{ended}.tmp";
        // The text stops in the middle of a key, as a write that was cut short would leave it.
        foreach (var f in new[] { old, dead, mine, nested }) File.WriteAllText(f, "{\"Ints\":{\"mon");

        // Creating the engine is what triggers the clean-up, so the body is empty.
        using (new Engine(new EngineOptions { DataFolder = _folder, LogToFile = false })) { }

        Assert.False(File.Exists(old));
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(nested));
        Assert.True(File.Exists(mine), "a live process's temporary file was removed");
    }

    private static int DeadProcessId()
    {
        // Counts down from a high number until GetProcessById throws ArgumentException, which
        // means that no process with that id is running.
        for (int pid = 4_000_000; ; pid--)
        {
            try { using var p = Process.GetProcessById(pid); }
            catch (ArgumentException) { return pid; }
        }
    }

    [Fact]
    public void The_engine_retries_each_frame_and_finishes_pending_writes_at_quit()
    {
        using (var engine = new Engine(new EngineOptions { DataFolder = _folder, LogToFile = false, Files = _files }))
        {
            _files.Fail(FileStep.Write);
            engine.Store.SetInt("money", 9);
            engine.Store.Flush();
            Assert.True(engine.Writes.AnyFailing);
            // FinishWrites returns the writes it could not complete, so an empty result means that
            // everything pending was saved.
            Assert.Empty(engine.FinishWrites());
            Assert.False(engine.Writes.AnyFailing);
        }
        Assert.Equal(9, OnDisk("money"));

        // Creating the file now fails at each attempt, so the value 10 cannot reach the disk and
        // the 9 from the first run must remain.
        _files.Fail(FileStep.Create, int.MaxValue);
        using (var engine = new Engine(new EngineOptions { DataFolder = _folder, LogToFile = false, Files = _files }))
        {
            engine.Store.SetInt("money", 10);
            engine.Store.Flush();
            Assert.Equal(FilePath, Assert.Single(engine.FinishWrites()).Path);
        }
        Assert.Equal(9, OnDisk("money"));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_never_overwritten_and_the_quit_says_the_run_was_not_saved()
    {
        File.WriteAllText(FilePath, "{ torn");
        // Meant for the move that would set the torn file aside when the engine opens it. With
        // that move failed, saving would destroy the only copy, so the store has to hold back.
        _files.Fail(FileStep.Move);
        using var engine = new Engine(new EngineOptions { DataFolder = _folder, LogToFile = false, Files = _files });
        engine.Store.SetInt("money", 3);
        engine.Store.Flush();
        // The unsaved file is reported here even though later moves would work, because the old
        // contents still stand in the way.
        Assert.Equal(FilePath, Assert.Single(engine.FinishWrites()).Path);
        Assert.Contains(engine.Log.Errors, e => e.Message.Contains(FilePath) && e.Message.Contains("lost"));
        Assert.Equal("{ torn", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_log_that_cannot_be_written_falls_back_to_standard_error_with_one_line_and_the_game_goes_on()
    {
        var logPath = Path.Combine(_folder, Engine.LogFileName);
        Directory.CreateDirectory(logPath); // a folder in its place
        var err = new StringWriter();
        using var log = new GameLog { StandardError = err };
        log.AttachFile(logPath);
        log.Info("first");
        log.Warning("second");

        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two messages were logged but the notice appears once, and the messages themselves are
        // not dropped.
        Assert.Single(lines, l => l.Contains("cannot be written") && l.Contains(logPath));
        Assert.Contains(lines, l => l.Contains("first"));
        Assert.Contains(lines, l => l.Contains("second"));
        Assert.True(log.FellBackToStandardError);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("null-link")]
    public void A_log_that_is_no_file_is_not_opened_and_logging_goes_to_standard_error(string kind)
    {
        var logPath = Path.Combine(_folder, Engine.LogFileName);
        Marrowgate.Platform.Hosting.NonFiles.Make(kind, logPath);
        var err = new StringWriter();
        var clock = Stopwatch.StartNew();
        using var log = new GameLog { StandardError = err };
        log.AttachFile(logPath);
        log.Info("after");
        // Opening a fifo for writing blocks until something reads from it, so the time limit would
        // catch an attempt to open it.
        Assert.True(clock.ElapsedMilliseconds < 1000);
        Assert.True(log.FellBackToStandardError);
        Assert.Contains("after", err.ToString());
    }

    [Fact]
    public void The_log_is_appended_and_each_run_begins_with_a_header()
    {
        var logPath = Path.Combine(_folder, Engine.LogFileName);
        for (int run = 0; run < 2; run++)
        {
            // Disposed at the end of each pass, so the second run opens the path afresh and must
            // add to what the first one wrote.
            using var log = new GameLog();
            log.AttachFile(logPath);
            log.Info($"run {run}");
        }
        var lines = File.ReadAllLines(logPath);
        Assert.Equal(2, lines.Count(l => l.StartsWith("==== Marrowgate 5", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("run 0"));
        Assert.Contains(lines, l => l.Contains("run 1"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("/proc")]
    [InlineData("long")]
    [InlineData("nested-in-file")]
    public void A_data_folder_that_cannot_be_used_is_named_with_a_reason(string kind)
    {
        var file = Path.Combine(_folder, "plain");
        File.WriteAllText(file, "x");
        // A name of 300 characters is longer than the 255 that common file systems allow. "/proc"
        // has no arm of its own and is used as the path itself.
        var folder = kind switch
        {
            "file" => file,
            "long" => Path.Combine(_folder, new string('a', 300)),
            "nested-in-file" => Path.Combine(file, "data"),
            _ => kind,
        };
        var problem = DataFolder.Problem(folder);
        Assert.False(string.IsNullOrWhiteSpace(problem), $"{folder} was taken as usable");
        // Null means usable, and this folder does not exist beforehand, so a missing folder alone
        // is not a problem.
        Assert.Null(DataFolder.Problem(Path.Combine(_folder, "fine")));
        // The check must not write to or replace a plain file that sits where the folder should
        // be.
        Assert.Equal(Encoding.UTF8.GetBytes("x"), File.ReadAllBytes(file));
    }
}
