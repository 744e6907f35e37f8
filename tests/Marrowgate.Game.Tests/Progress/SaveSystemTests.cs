/*
 * Tests SaveSystem's life across scenes, the place it keeps for the hero, its file, and its queue
 * of scenes to unload. Build loads a scene holding one SaveSystem, and a test then sets the level,
 * the position and the rotation before it calls Save or Load. The level has to be set before
 * setPos, because setPos picks its result by it. File tests go through FilePath, writing bytes
 * there beforehand or comparing them afterwards to show whether a call touched the file.
 */
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Progress;

public sealed class SaveSystemTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    private SaveSystem Build(string scene = "City")
    {
        SaveSystem? made = null;
        _h.Load(scene, s => made = s.CreateObject("SaveSystem").Add<SaveSystem>());
        return made!;
    }

    private string FilePath => Path.Combine(_h.DataFolder, SaveSystem.FileName);

    /// <summary>
    /// Four scene names replace the given place with a fixed return point. Other names, and null,
    /// keep it and add 2 to x: 100 becomes 102.
    /// </summary>
    [Theory]
    [InlineData("ToHome", 336.33f, 20f, 172.17f)]
    [InlineData("ToGym", 368.812f, 20f, 327.94f)]
    [InlineData("ToHorse", 281.41f, 20f, 494.637f)]
    [InlineData("ToGarden", 637.403f, 20f, 443.033f)]
    [InlineData("City", 102f, 5f, 50f)]
    [InlineData(null, 102f, 5f, 50f)]
    public void SetPos_takes_the_return_point_of_the_scene_entered_or_two_along_x(string? level, float x, float y, float z)
    {
        var s = Build();
        s.setLevel(level);
        s.setPos(new Vector3(100f, 5f, 50f));
        Assert.Equal(new Vector3(x, y, z), s.getPos());
    }

    /// <summary>
    /// The static instance outlives the scene it was made in. The copy has to be destroyed within
    /// the load itself, as the checks on it come before the next frame; otherwise two position
    /// keepers would exist side by side.
    /// </summary>
    [Fact]
    public void The_first_instance_survives_loads_and_a_later_copy_is_gone_at_once()
    {
        var first = Build();
        Assert.Same(first, SaveSystem.instance);
        first.setRot(33f);
        first.setLevel("ToGym");

        SaveSystem? copy = null;
        _h.Load("ToGym", s => copy = s.CreateObject("SaveSystem").Add<SaveSystem>());
        Assert.Same(first, SaveSystem.instance);
        Assert.True(copy!.IsDestroyed);
        Assert.Null(copy.SceneObject.Scene);
        Assert.False(first.IsDestroyed);
        Assert.Equal((33f, "ToGym"), (first.getRot(), first.getLevel()));
        _h.Frame();
        Assert.Same(first, _h.Engine.FindFirst<SaveSystem>());
    }

    /// <summary>
    /// Both setPos and Load add 2 to x. From 10, setPos gives 12, which is saved, and Load gives
    /// 14; the second round goes 14, 16, 18.
    /// </summary>
    [Fact]
    public void Save_then_load_round_trips_and_drifts_two_along_x_per_cycle()
    {
        var s = Build();
        s.setLevel("City");
        s.setPos(new Vector3(10f, 19.5f, 30f));
        s.setRot(90f);
        s.Save();
        Assert.False(File.Exists(FilePath + ".tmp"));

        // Clearing pos makes sure the value checked below comes from the file.
        s.pos = default;
        s.Load();
        Assert.True(s.isSaved());
        Assert.Equal(new Vector3(14f, 19.5f, 30f), s.getPos());
        Assert.Equal(90f, s.getRot());
        Assert.Equal("City", s.getLevel());

        s.setPos(s.getPos());
        s.Save();
        s.Load();
        Assert.Equal(new Vector3(18f, 19.5f, 30f), s.getPos());
    }

    /// <summary>
    /// The stored 1, 2, 3 give way to HarbourPosition, while the stored rotation of 45 is still
    /// taken. The level ends as ToHome although the file says xxHome.
    /// </summary>
    [Fact]
    public void The_harbour_name_restores_the_harbour_whatever_was_stored()
    {
        var s = Build();
        File.WriteAllBytes(FilePath, PlayerDataFormat.Write(new PlayerData(1f, 2f, 3f, 45f, "xxHome")));
        s.setLevel("ToHome");
        s.Load();
        Assert.Equal(SaveSystem.HarbourPosition, s.pos);
        Assert.Equal(45f, s.rot);
        Assert.Equal("ToHome", s.level);
    }

    [Fact]
    public void Load_without_a_file_clears_saved()
    {
        var s = Build();
        // Raised first, so the check proves that Load lowers it. A missing file clears the flag,
        // whereas a bad file leaves it as it was.
        s.setSaved(true);
        s.Load();
        Assert.False(s.saved);
    }

    /// <summary>
    /// Each entry is damaged in one way, from no bytes at all to one byte over the size limit, and
    /// each has to be refused by the same rule: one warning and no change.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "truncated", PlayerDataFormat.Write(new PlayerData(1, 2, 3, 4, "ToGym"))[..40] },
        { "not a stream", System.Text.Encoding.UTF8.GetBytes("{\"x\":1}") },
        { "other class", OtherClassFile() },
        { "NaN", NaNFile() },
        { "too big", new byte[PlayerDataFormat.MaxFileBytes + 1] },
    };

    /// <summary>
    /// Changing one letter keeps the length and all other bytes valid, so the class name is the
    /// sole ground for refusal.
    /// </summary>
    private static byte[] OtherClassFile()
    {
        var b = PlayerDataFormat.Write(new PlayerData(1, 2, 3, 4, "ToGym"), "L");
        b[39] = (byte)'b'; // "PlayerDatb"
        return b;
    }

    /// <summary>
    /// The four bytes from offset 67 are overwritten. That offset fits the layout Write gives for
    /// these arguments, so a change to the format or to them means finding it again.
    /// </summary>
    private static byte[] NaNFile()
    {
        var b = PlayerDataFormat.Write(new PlayerData(1, 2, 3, 4, null), "L");
        BitConverter.GetBytes(float.NaN).CopyTo(b, 67);
        return b;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_logged_once_changes_nothing_and_stays(string what, byte[] content)
    {
        var s = Build();
        File.WriteAllBytes(FilePath, content);
        // All four fields get values of their own, so even a partly applied file would show.
        s.pos = new Vector3(7f, 8f, 9f);
        s.rot = 11f;
        s.saved = true;
        s.level = "ToGym";
        int warnings = _h.Log.Warnings.Count();

        s.Load();

        Assert.Equal((new Vector3(7f, 8f, 9f), 11f, true, "ToGym"), (s.pos, s.rot, s.saved, s.level));
        var lines = _h.Log.Warnings.Skip(warnings).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(SaveSystem.FileName, line.Message);
        Assert.Equal(content, File.ReadAllBytes(FilePath));
        Assert.True(what.Length > 0);
    }

    /// <summary>
    /// The first save has to succeed, so that there is an old file to keep. The second one must log
    /// an error and leave those bytes alone.
    /// </summary>
    [Fact]
    public void A_failed_write_keeps_the_old_file_whole()
    {
        var s = Build();
        s.setLevel("ToGym");
        s.setPos(Vector3.Zero);
        s.Save();
        var before = File.ReadAllBytes(FilePath);
        // A directory where the temporary file goes: the write fails before the file is touched.
        Directory.CreateDirectory(Marrowgate.Platform.Storage.DurableFile.TempPathFor(FilePath));
        s.setLevel("ToHorse");
        s.Save();
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Contains(_h.Log.Errors, e => e.Message.Contains(SaveSystem.FileName));
    }

    [Fact]
    public void Queued_scenes_unload_in_the_next_frame_in_order_and_the_queue_empties()
    {
        var s = Build();
        var order = new List<string>();
        _h.Engine.Scenes.SceneUnloaded += scene => order.Add(scene.Name);
        _h.Engine.Scenes.Register("A", _ => { });
        _h.Engine.Scenes.Register("B", _ => { });
        _h.Engine.Scenes.LoadNow("A", Marrowgate.Platform.Scenes.LoadMode.Additive);
        _h.Engine.Scenes.LoadNow("B", Marrowgate.Platform.Scenes.LoadMode.Additive);
        // Queued against the order of loading, so the result B, A proves that the queue sets the
        // order. Nothing may unload before the frame.
        s.addSceneToUnload("B");
        s.addSceneToUnload("A");
        Assert.Empty(order);
        _h.Frame();
        Assert.Equal(["B", "A"], order);
        Assert.Empty(s.scenesToUnload);
    }
}
