/*
 * Checks which of three music objects is active as the player gets in or out of a car or runs a
 * mission, and that a trigger volume replays its sound on entry. xUnit constructs the first class
 * anew for each test, so every test starts from a freshly loaded "City" scene and ends by
 * disposing the harness. Its tests call AudioControl directly, step simulated time through the
 * harness and compare the Playing tuple. The trigger test builds its own harness and moves a crate
 * in and out by setting its position.
 */
using Marrowgate.Game.Progress;
using Marrowgate.Packages.FollowCamera;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Progress;

public sealed class AudioControlTests : IDisposable
{
    private readonly Harness _h = new();
    private AudioControl _music = null!;
    private SceneObject _foot = null!, _car = null!, _mission = null!;
    private FollowCamera _follow = null!;

    public AudioControlTests()
    {
        _h.Load("City", s =>
        {
            _foot = s.CreateObject("on foot");
            _car = s.CreateObject("vehicle");
            _car.SetActive(false);
            _mission = s.CreateObject("mission");
            _mission.SetActive(false);
            var camera = s.CreateObject("Main Camera");
            _follow = camera.Add<FollowCamera>();
            // The callback fills in the scene references while the component is being added, so
            // they are set before any frame runs.
            _music = s.CreateObject("Audio").Add<AudioControl>(a =>
            {
                a.Audio_player = _foot;
                a.Audio_vehicle = _car;
                a.Audio_mission = _mission;
                a.Main_camera = camera;
            });
        });
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The order is foot, car, mission, so (true, false, false) means street music alone. Comparing
    /// all three together also catches two tracks being active at once.
    /// </summary>
    private (bool, bool, bool) Playing => (_foot.ActiveSelf, _car.ActiveSelf, _mission.ActiveSelf);

    [Fact]
    public void The_controller_is_published_before_its_first_frame()
    {
        Assert.NotSame(_music, AudioControl.sound);
        _h.Frame();
        Assert.Same(_music, AudioControl.sound);
        // The static reference must be cleared with the scene, or callers would keep reaching a
        // controller that is gone.
        _h.Engine.Scenes.Unload("City");
        Assert.Null(AudioControl.sound);
    }

    [Fact]
    public void Getting_in_keeps_the_street_music_for_2_7_s_and_getting_out_keeps_the_car_music_for_1_5_s()
    {
        _h.Frame();
        _music.Start_vehicle();
        // The two checks bracket the delay: at 2.65 s the switch is still pending, at 2.75 s it
        // has happened. The way out is bracketed the same way, at 1.45 s and 1.55 s.
        _h.Seconds(2.65f);
        Assert.Equal((true, false, false), Playing);
        _h.Seconds(0.1f);
        Assert.Equal((false, true, false), Playing);

        _music.End_vehicle();
        _h.Seconds(1.45f);
        Assert.Equal((false, true, false), Playing);
        _h.Seconds(0.1f);
        Assert.Equal((true, false, false), Playing);
    }

    [Fact]
    public void In_then_out_within_a_second_leaves_both_calls_to_run_in_due_order()
    {
        _h.Frame();
        _music.Start_vehicle();      // due at 2.7 s
        _h.Seconds(0.5f);
        _music.End_vehicle();        // due at 2.0 s: runs first, then the get-in call wins
        // The clock is now at 0.5 + 1.55 = 2.05 s, just past the get-out call. The next step
        // reaches 2.75 s, just past the get-in call, which was not cancelled.
        _h.Seconds(1.55f);
        Assert.Equal((true, false, false), Playing);
        _h.Seconds(0.7f);
        Assert.Equal((false, true, false), Playing);
    }

    [Fact]
    public void During_a_mission_only_its_music_plays_and_its_end_picks_by_the_follow_camera()
    {
        _h.Frame();
        _music.Start_mission();
        Assert.Equal((false, false, true), Playing);
        _music.Start_vehicle();
        Assert.Equal((false, false, true), Playing);
        // Three seconds outlast the 2.7 s get-in delay, so a switch still waiting from
        // Start_vehicle would show up here.
        _h.Seconds(3f);
        Assert.Equal((false, false, true), Playing);

        _follow.Enabled = false;     // driving
        _music.End_mission();
        Assert.Equal((false, true, false), Playing);

        _music.Start_mission();
        _follow.Enabled = true;      // on foot
        _music.End_mission();
        Assert.Equal((true, false, false), Playing);
    }
}

public sealed class AudioONTests
{
    [Fact]
    public void Anything_entering_the_volume_restarts_its_sound()
    {
        using var h = new Harness();
        Marrowgate.Platform.Audio.AudioSource? sound = null;
        SceneObject? crate = null;
        h.Load("City", s =>
        {
            var zone = s.CreateObject("speaker");
            zone.Add<Marrowgate.Platform.Physics.BoxCollider>(b => { b.Size = new System.Numerics.Vector3(4, 4, 4); b.IsTrigger = true; });
            sound = zone.Add<Marrowgate.Platform.Audio.AudioSource>(a => a.Clip = h.Engine.Audio.Clips.Get(Marrowgate.Platform.Audio.ClipLibrary.Reward));
            zone.Add<AudioON>();
            crate = s.CreateObject("crate"); // no tag: anything counts
            // At x = 30 the crate is far outside the zone, whose box is 4 wide, so the sound must
            // still be silent after the first frames.
            crate.Position = new System.Numerics.Vector3(30, 0, 0);
            crate.Add<Marrowgate.Platform.Physics.BoxCollider>();
            crate.Add<Marrowgate.Platform.Physics.RigidBody>(r => r.IsKinematic = true);
        });
        h.Frames(2);
        Assert.False(sound!.IsPlaying);
        crate!.Position = System.Numerics.Vector3.Zero;
        h.Frames(3);
        Assert.True(sound.IsPlaying);
        float played = sound.PlaybackTime;

        crate.Position = new System.Numerics.Vector3(30, 0, 0);
        h.Frames(3);
        Assert.True(sound.IsPlaying);
        Assert.True(sound.PlaybackTime > played && sound.PlaybackTime > 0.05f);
        crate.Position = System.Numerics.Vector3.Zero;
        // Leaving let the sound play on, so a playback time back under 0.05 s can only come from a
        // restart on re-entry.
        h.Frames(1);
        Assert.True(sound.IsPlaying);
        Assert.True(sound.PlaybackTime < 0.05f, $"restarted at {sound.PlaybackTime}");
    }
}
