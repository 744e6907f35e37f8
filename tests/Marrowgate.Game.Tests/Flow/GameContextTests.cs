/*
 * Checks that singletons such as Save.save and GameControl.manager belong to one engine, even
 * though they are reached through static members. One test steps two engines on two threads, kept
 * in step by a shared barrier, and compares what each saw; the other disposes an engine and looks
 * for leftovers in the next.
 */
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Flow;

/// <summary>Two runs of the game in one process, at the same time, each with its own singletons.</summary>
public sealed class GameContextTests
{
    /// <summary>
    /// Being a record, it compares by value, so one assertion checks a whole run.
    /// </summary>
    private sealed record Seen(int Money, bool SaveIsOwn, bool ControlIsOwn, bool SeamIsOwn, float AccelFwd);

    /// <summary>
    /// Both runs must pass the barrier three times: before loading, once both cities are loaded,
    /// and after each has written its own accelFwd. Money is stored before the load so that Save
    /// can pick it up.
    /// </summary>
    private static Seen Run(int money, float accel, Barrier together)
    {
        using var h = new Harness(seed: money);
        h.Engine.Store.SetInt("money", money);
        GameScenes.RegisterAll(h.Engine);
        together.SignalAndWait();
        h.Engine.Scenes.LoadNow("City");
        together.SignalAndWait();
        h.Frames(3);
        GameControl.accelFwd = accel;
        together.SignalAndWait(); // the other run wrote its own value meanwhile
        h.Frames(3);
        var save = Save.save!;
        var control = GameControl.manager!;
        return new Seen(save.money, save.Engine == h.Engine, control.Engine == h.Engine,
            ReferenceEquals(PlayerSeams.Controls, control), GameControl.accelFwd);
    }

    [Fact]
    public void Two_engines_stepping_at_once_on_two_threads_never_see_each_others_state()
    {
        using var together = new Barrier(2);
        var seen = new Seen?[2];
        var failed = new Exception?[2];
        var threads = new[] { (1111, 0.25f), (2222, 0.75f) }.Select((run, i) => new Thread(() =>
        {
            // An exception is kept for the main thread to assert on. Leaving the barrier stops the
            // other run from waiting forever for this one.
            try { seen[i] = Run(run.Item1, run.Item2, together); }
            catch (Exception e) { failed[i] = e; together.RemoveParticipant(); }
        })).ToArray();
        foreach (var t in threads) t.Start();
        // The time limit turns a hang into a failed test.
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)));
        Assert.Equal([null, null], failed);
        Assert.Equal(new Seen(1111, true, true, true, 0.25f), seen[0]);
        Assert.Equal(new Seen(2222, true, true, true, 0.75f), seen[1]);
    }

    [Fact]
    public void A_new_engine_starts_with_none_of_the_last_ones_singletons()
    {
        using (var h = new Harness())
        {
            h.Load("City", s => s.CreateObject("Save").Add<Save>());
            // Set to true so that the later false proves a reset and not just an untouched
            // default.
            GameControl.driving = true;
            Assert.NotNull(Save.save);
        }
        using var next = new Harness();
        Assert.Null(Save.save);
        Assert.Null(GameControl.manager);
        Assert.False(GameControl.driving);
        Assert.Null(PlayerSeams.Controls);
    }
}
