/*
 * Tests the settings store, which keeps typed values by key in a JSON file and writes them out on
 * Flush. The tests simulate a restart by opening a second store on the same path, so what it reads
 * can only have come from disk. They also plant broken or leftover files before opening a store,
 * to check that earlier data is kept and that saving still works afterwards. The last test goes
 * through the engine, to show that its store and log live in its data folder.
 */
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets an empty folder
    /// and a log of its own, and Dispose removes the folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-store-").FullName;
    private readonly GameLog _log = new();
    private string FilePath => Path.Combine(_folder, SettingsStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Absent_keys_read_as_zero_or_empty_and_each_key_holds_one_kind()
    {
        var store = new SettingsStore(FilePath, _log);
        Assert.Equal(0, store.GetInt("money"));
        Assert.Equal(0f, store.GetFloat("volume"));
        Assert.Equal("", store.GetString("LevelName"));

        store.SetFloat("x", 1.5f);
        // Writing an int replaces the float under the same key, so GetFloat then reads 0 as if the
        // key were absent, not 3 or 1.5.
        store.SetInt("x", 3);
        Assert.Equal(3, store.GetInt("x"));
        Assert.Equal(0f, store.GetFloat("x"));
        store.DeleteKey("x");
        Assert.False(store.HasKey("x"));
    }

    [Fact]
    public void Values_survive_a_restart_and_unchanged_values_write_nothing()
    {
        var store = new SettingsStore(FilePath, _log);
        store.SetInt("money", 1234567);
        store.SetFloat("volume", 0.25f);
        store.SetString("LevelName", "LoadingBars/scene3");
        // Three changes go out in a single write, because setting a value only changes memory
        // until Flush.
        store.Flush();
        Assert.Equal(1, store.WriteCount);

        for (int frame = 0; frame < 100; frame++)
        {
            // The value equals the stored one, so the store has nothing to save and Flush leaves
            // the file alone. This keeps a game that sets its values each frame from writing each
            // frame.
            store.SetInt("money", 1234567);
            store.Flush();
        }
        Assert.Equal(1, store.WriteCount);
        // The temporary file is renamed over the real one, so none may remain after a finished
        // write.
        Assert.False(File.Exists(FilePath + ".tmp"));

        var again = new SettingsStore(FilePath, _log);
        Assert.Equal(1234567, again.GetInt("money"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("LoadingBars/scene3", again.GetString("LevelName"));
    }

    [Fact]
    public void A_write_cut_short_leaves_the_previous_file_whole()
    {
        var store = new SettingsStore(FilePath, _log);
        store.SetInt("money", 500);
        store.Flush();
        // What a crash between writing the temporary file and renaming it leaves behind.
        File.WriteAllText(FilePath + ".tmp", "{\"Ints\":{\"mon");

        var after = new SettingsStore(FilePath, _log);
        Assert.Equal(500, after.GetInt("money"));
        // Saving must also get past the leftover temporary file, not just ignore it on load.
        after.SetInt("money", 600);
        after.Flush();
        Assert.Equal(600, new SettingsStore(FilePath, _log).GetInt("money"));
    }

    /// <summary>
    /// The cases are JSON cut short, text that is not JSON, and two valid JSON documents that are
    /// not an object: an array and null.
    /// </summary>
    [Theory]
    [InlineData("{\"Ints\":{\"money\":5")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    public void An_unreadable_file_is_kept_as_a_dated_backup_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new SettingsStore(FilePath, _log);

        Assert.False(store.HasKey("money"));
        var backup = Assert.Single(Directory.GetFiles(_folder, "settings.json.unreadable-*.bak"));
        Assert.Equal(content, File.ReadAllText(backup));
        // One warning is expected, and it names the backup file so that the user can find the old
        // content.
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(Path.GetFileName(backup), warning.Message);

        // A later save writes a new settings file and must leave the backup untouched.
        store.SetInt("money", 1);
        store.Flush();
        Assert.Equal(content, File.ReadAllText(backup));
        Assert.Equal(1, new SettingsStore(FilePath, _log).GetInt("money"));
    }

    [Fact]
    public void Delete_all_clears_and_persists()
    {
        var store = new SettingsStore(FilePath, _log);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Flush();
        store.DeleteAll();
        // Deleting changes memory only; without this Flush the file would still hold both keys.
        store.Flush();
        Assert.Empty(new SettingsStore(FilePath, _log).Describe());
    }

    [Fact]
    public void Engine_keeps_the_store_and_log_in_its_data_folder()
    {
        using var h = new Harness();
        h.Engine.Store.SetInt("gem", 7);
        h.Engine.Store.Flush();
        h.Log.Info("hello log");
        // Restart brings up the engine again on the same data folder, so the value must come from
        // the flushed file.
        var engine = h.Restart();
        Assert.Equal(7, engine.Store.GetInt("gem"));
        Assert.Contains("hello log", File.ReadAllText(Path.Combine(h.DataFolder, "marrowgate.log")));
    }
}
