/*
 * Each test plants a settings or JSON file in its own temporary folder, then opens it through
 * SettingsStore, JsonFile or DiskFileSystem and checks three outcomes: the values read, the
 * warnings in the log and the backups left beside the file. Content the store cannot use must
 * survive on disk, while a path that is not a regular file must be refused quickly. Tests that
 * save call Flush before looking at the disk, then open a second store to prove the value was
 * persisted.
 */
using System.Diagnostics;
using System.Text;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Platform.Tests.Storage;

/// <summary>Settings files as a hostile user or another build leaves them: kept, never wiped; non-files never read.</summary>
public sealed class HostileFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so folder, log and backups start empty every
    /// time.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-hostile-").FullName;
    private readonly GameLog _log = new();
    private string FilePath => Path.Combine(_folder, SettingsStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string[] Backups() => Directory.GetFiles(_folder, "*.bak");

    [Fact]
    public void A_file_beginning_with_a_byte_order_mark_is_read()
    {
        // The mark is written as raw bytes because the u8 literal adds none.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"Version\":1,\"Ints\":{\"money\":4200}}"u8]);
        var store = new SettingsStore(FilePath, _log);
        Assert.Equal(4200, store.GetInt("money"));
        Assert.Empty(Backups());
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void Members_the_store_does_not_know_are_named_once_and_written_back_unchanged()
    {
        // The input has no space after its colons, so finding "slot": 3 with a space later proves
        // that Flush rewrote the file rather than leaving it alone. Version 2 must also come back
        // as 2.
        File.WriteAllText(FilePath, "{\"Version\":2,\"Ints\":{\"money\":7},\"Cloud\":{\"slot\":3,\"tags\":[\"a\",true]},\"Note\":\"hi\"}");
        var store = new SettingsStore(FilePath, _log);
        Assert.Equal(7, store.GetInt("money"));
        var line = Assert.Single(_log.Warnings);
        Assert.Contains("'Cloud'", line.Message);
        Assert.Contains("'Note'", line.Message);

        store.SetInt("money", 8);
        store.Flush();
        var text = File.ReadAllText(FilePath);
        Assert.Contains("\"slot\": 3", text);
        Assert.Contains("\"Note\": \"hi\"", text);
        Assert.Contains("\"Version\": 2", text);
        Assert.Equal(8, new SettingsStore(FilePath, new GameLog()).GetInt("money"));
    }

    /// <summary>
    /// Section names match by exact case: "ints" counts as unknown just like "Intz", so its 90000
    /// is set aside in the backup. An empty object is backed up too.
    /// </summary>
    [Theory]
    [InlineData("{\"Version\":1,\"ints\":{\"money\":90000}}")]
    [InlineData("{\"Version\":1,\"Intz\":{\"money\":90000},\"Floatz\":{}}")]
    [InlineData("{}")]
    public void A_file_without_any_section_the_store_knows_is_kept_as_a_dated_backup(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new SettingsStore(FilePath, _log);
        store.SetInt("money", 1);
        store.Flush();

        var backup = Assert.Single(Backups());
        Assert.Equal(content, File.ReadAllText(backup));
        // The warning must carry the backup's full path, so that a player can find the old file.
        Assert.Contains(_log.Warnings, w => w.Message.Contains(backup));
        Assert.Equal(1, new SettingsStore(FilePath, new GameLog()).GetInt("money"));
    }

    public static TheoryData<string> NotFiles => [.. NonFiles.Kinds];

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_fifo_a_device_or_a_link_to_one_is_refused_at_once_without_reading_it(string kind)
    {
        NonFiles.Make(kind, FilePath);
        // Collecting first keeps garbage from earlier work out of the baseline.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var clock = Stopwatch.StartNew();
        var store = new SettingsStore(FilePath, _log);
        // An ordinary blocking open of a FIFO waits for a writer, so the elapsed time shows that
        // the store did not wait on one.
        Assert.True(clock.ElapsedMilliseconds < 1000, $"took {clock.ElapsedMilliseconds} ms");
        // The shift binds tighter than the comparison, so the limit is 16 × 1,048,576 = 16,777,216
        // bytes.
        Assert.True(GC.GetTotalMemory(forceFullCollection: true) - before < 16 << 20, "the reader grew memory");
        Assert.Equal(0, store.GetInt("money"));
        Assert.Single(_log.Warnings, w => w.Message.Contains(FilePath));
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Every_reader_of_the_seam_refuses_what_is_not_a_regular_file(string kind)
    {
        var path = Path.Combine(_folder, "publisher.json");
        NonFiles.Make(kind, path);
        var clock = Stopwatch.StartNew();
        // ThrowsAny also accepts types derived from IOException; plain Throws would demand that
        // exact type.
        Assert.ThrowsAny<IOException>(() => DiskFileSystem.Instance.ReadAll(path, 1 << 20));
        Assert.ThrowsAny<IOException>(() => JsonFile.Read(DiskFileSystem.Instance, path, 1 << 20));
        Assert.True(clock.ElapsedMilliseconds < 1000, $"took {clock.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void The_json_reader_takes_a_byte_order_mark_and_refuses_invalid_utf8_and_files_over_the_cap()
    {
        var path = Path.Combine(_folder, "x.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"a\":\"b\"}"u8]);
        using (var doc = JsonFile.Read(DiskFileSystem.Instance, path, 100)) Assert.Equal("b", doc!.RootElement.GetProperty("a").GetString());

        // 0xC3 opens a two-byte sequence, but 0x28 is "(" and not a continuation byte, so the text
        // is invalid UTF-8.
        File.WriteAllBytes(path, [.. "{\"a\":\""u8, 0xC3, 0x28, .. "\"}"u8]);
        Assert.Contains("UTF-8", Assert.Throws<FileRefusedException>(() => JsonFile.Read(DiskFileSystem.Instance, path, 100)).Message);

        // 6 + 200 + 2 = 208 bytes, over the cap of 100; the first file, mark included, is only 12.
        File.WriteAllText(path, "{\"a\":\"" + new string('x', 200) + "\"}");
        Assert.Throws<FileRefusedException>(() => JsonFile.Read(DiskFileSystem.Instance, path, 100));
        // A missing file gives null instead of an exception, so callers must check for it.
        Assert.Null(JsonFile.Read(DiskFileSystem.Instance, Path.Combine(_folder, "none.json"), 100));
    }
}
