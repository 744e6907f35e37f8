/*
 * Tests how SaveSystem treats its position file when a place is out of range, when the path is not
 * a regular file, and when a disk step fails. Build puts a SaveSystem into a loaded City scene;
 * the tests then write the file by hand or through Save, and compare fields, log lines and raw
 * bytes. The harness works on _files, so Fail and Heal decide what the engine's later writes meet.
 * In City both setPos and Load add 2 to x, which shifts the expected values. The last test turns
 * to the Save record and its notice.
 */
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Game.Tests.Progress;

/// <summary>The position file holds only places the world can hold, and its write is never lost at quit.</summary>
public sealed class PositionBoundsTests : IDisposable
{
    private readonly FaultyFileSystem _files = new();
    private readonly Harness _h;

    public PositionBoundsTests() => _h = new Harness(files: _files);

    public void Dispose() => _h.Dispose();

    private string FilePath => Path.Combine(_h.DataFolder, SaveSystem.FileName);

    /// <summary>
    /// The callback runs inside Load, so made is set by the time Load returns.
    /// </summary>
    private SaveSystem Build()
    {
        SaveSystem? made = null;
        _h.Load("City", s => made = s.CreateObject("SaveSystem").Add<SaveSystem>());
        return made!;
    }

    /// <summary>
    /// Each case puts one coordinate out of range and leaves the others at 0, so the refusal can
    /// only be due to that coordinate.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 0f)]
    [InlineData(0f, 0f, float.NegativeInfinity)]
    [InlineData(1e30f, 0f, 0f)]
    [InlineData(0f, 0f, 3.4e38f)]
    [InlineData(-3.4e38f, 0f, 0f)]
    [InlineData(0f, -1e6f, 0f)]
    [InlineData(0f, 10_001f, 0f)]
    [InlineData(100_001f, 0f, 0f)]
    public void A_stored_place_outside_the_world_restores_nothing_and_keeps_the_file(float x, float y, float z)
    {
        var s = Build();
        var content = PlayerDataFormat.Write(new PlayerData(x, y, z, 90f, "City"));
        File.WriteAllBytes(FilePath, content);
        s.pos = new Vector3(7, 8, 9);
        // Counting first lets Skip drop the warnings logged while the scene was built, so Single
        // judges Load alone.
        int warnings = _h.Log.Warnings.Count();

        s.Load();

        Assert.False(s.saved);
        Assert.Equal(new Vector3(7, 8, 9), s.pos);
        Assert.Contains(SaveSystem.FileName, Assert.Single(_h.Log.Warnings.Skip(warnings)).Message);
        Assert.Equal(content, File.ReadAllBytes(FilePath));
    }

    /// <summary>
    /// The limits themselves count as inside. The expected x is the stored one plus the 2 that Load
    /// adds.
    /// </summary>
    [Fact]
    public void A_place_at_the_very_edge_of_the_world_is_restored()
    {
        var s = Build();
        File.WriteAllBytes(FilePath, PlayerDataFormat.Write(new PlayerData(-WorldLimits.Horizontal, WorldLimits.Highest, WorldLimits.Horizontal, 0f, "City")));
        s.Load();
        Assert.True(s.saved);
        Assert.Equal(new Vector3(-WorldLimits.Horizontal + 2f, WorldLimits.Highest, WorldLimits.Horizontal), s.pos);
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until a writer turns up, so Load has to find out
    /// the kind of file before it reads, or this test would hang.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("zero-link")]
    public void A_position_file_that_is_no_file_is_refused_in_a_line(string kind)
    {
        var s = Build();
        NonFiles.Make(kind, FilePath);
        s.Load();
        Assert.False(s.saved);
        Assert.Contains(_h.Log.Warnings, w => w.Message.Contains(SaveSystem.FileName) && w.Message.Contains("not a regular file"));
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(1e30f, 0f)]
    [InlineData(0f, -1e6f)]
    public void A_place_outside_the_world_is_not_written_over_the_last_good_one(float x, float y)
    {
        var s = Build();
        s.setLevel("City");
        s.setPos(new Vector3(10, 1, 10));
        s.Save();
        var good = File.ReadAllBytes(FilePath);
        // Set directly, because setPos would first work on the value. The file holds x 12 (10 plus
        // 2) from the good save and has to keep it.
        s.pos = new Vector3(x, y, 0f);
        s.Save();
        Assert.Equal(good, File.ReadAllBytes(FilePath));
        Assert.Contains(_h.Log.Warnings, w => w.Message.Contains(SaveSystem.FileName) && w.Message.Contains("outside the world"));
    }

    [Theory]
    [InlineData(FileStep.Write)]
    [InlineData(FileStep.Flush)]
    [InlineData(FileStep.Sync)]
    [InlineData(FileStep.Move)]
    public void A_position_write_failing_once_is_on_disk_after_an_immediate_quit(FileStep step)
    {
        var s = Build();
        s.setLevel("City");
        s.setPos(new Vector3(10, 1, 10));
        s.Save();
        _files.Fail(step);
        s.setPos(new Vector3(50, 1, 60));
        s.Save();
        Assert.Contains(_h.Log.Errors, e => e.Message.Contains(SaveSystem.FileName));

        // No frame runs after the failed save, so FinishWrites is the last chance to write the
        // place. An empty result means nothing was left unwritten, and the file holds x 52, from
        // 50 plus 2.
        Assert.Empty(_h.Engine.FinishWrites());
        var stored = PlayerDataFormat.Read(File.ReadAllBytes(FilePath));
        Assert.Equal((52f, 1f, 60f), (stored.x, stored.y, stored.z));
    }

    [Fact]
    public void While_progress_cannot_be_written_a_notice_says_so_and_it_goes_once_a_retry_succeeds()
    {
        Save? record = null;
        _h.Load("City", scene =>
        {
            var canvas = scene.CreateObject("HUD");
            canvas.Add<Marrowgate.Platform.UI.Canvas>();
            var cash = canvas.CreateChild("cash").Add<Marrowgate.Platform.UI.TextLabel>();
            record = scene.CreateObject("Save").Add<Save>(s => s.money_text = cash);
        });
        _h.Frame();
        var notice = record!.not_saved_notice!;
        Assert.False(notice.SceneObject.ActiveSelf);

        // The failure has to last over repeated attempts here, otherwise a retry could succeed and
        // hide the notice before it is checked.
        _files.Fail(FileStep.Sync, int.MaxValue);
        record.money = 500;
        _h.Frame();
        Assert.True(notice.SceneObject.ActiveSelf);
        Assert.Equal(Save.NotSavedText, notice.Text);

        _files.Heal();
        // The wait goes by real time, with a sleep between frames, and gives up after three
        // seconds so that a retry that never comes fails the test instead of hanging it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (notice.SceneObject.ActiveSelf && clock.ElapsedMilliseconds < 3000)
        {
            Thread.Sleep(20);
            _h.Frame();
        }
        Assert.False(notice.SceneObject.ActiveSelf);
        // A second store opened on the same file shows what reached the disk, not what the engine
        // holds in memory.
        Assert.Equal(500, new SettingsStore(Path.Combine(_h.DataFolder, SettingsStore.FileName), new Marrowgate.Platform.Diagnostics.GameLog()).GetInt("money"));
    }
}
