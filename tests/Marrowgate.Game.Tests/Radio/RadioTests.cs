/*
 * Checks how the vehicle radio shares the vehicle track with the on-foot, vehicle and mission
 * music, on a small rig instead of the whole city. The constructor builds a HUD carrying the radio
 * and a music object with three children, then steps a frame, so tests start on foot with the
 * radio off. They act through the player control, scripted R presses or direct calls to Select and
 * Next, step the harness clock, and then read which station plays and whether the vehicle object
 * is active. A playing station and an active vehicle object must exclude each other. The last test
 * reads only the station table and its clips.
 */
using Marrowgate.Game.Progress.Radio;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Settings;
using Marrowgate.Game.Tests.Player;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Radio;

public sealed class RadioTests : IDisposable
{
    private readonly PlayerRig _rig;
    private readonly ScriptedInput _keys = new();
    /// <summary>
    /// The scene callback given to PlayerRig assigns these three, so null! holds only because that
    /// callback has run before a test body starts.
    /// </summary>
    private VehicleRadio _radio = null!;
    private SceneObject _mission = null!, _vehicleMusic = null!;

    public RadioTests()
    {
        _rig = new PlayerRig(extra: s =>
        {
            SettingsRig.Build(s);
            var hud = s.CreateObject("RadioHud");
            hud.Add<Canvas>();
            _radio = VehicleRadio.Attach(hud);
            var music = s.CreateObject("Music");
            var foot = music.CreateChild("foot");
            _vehicleMusic = music.CreateChild("vehicle");
            // PlayOnEnable starts the tone when the object is switched on, which is why the tests
            // can expect IsPlaying right after the swap. Loop keeps it sounding however long a
            // test waits.
            _vehicleMusic.Add<AudioSource>(a => { a.Loop = true; a.Clip = ClipSynth.Tone("v", 220f, 1f); a.PlayOnEnable = true; });
            // As in the city: the hero starts on foot, with the on-foot music.
            _vehicleMusic.SetActive(false);
            _mission = music.CreateChild("mission");
            _mission.SetActive(false);
            music.Add<AudioControl>(a => { a.Audio_player = foot; a.Audio_vehicle = _vehicleMusic; a.Audio_mission = _mission; });
        });
        // The scripted source goes in before the frame below, so that frame already reads from
        // _keys.
        _rig.Harness.Engine.Input.Source = _keys;
        _rig.Harness.Frame();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Fetched through the object, so a test can tell a switched-off object from a source that is
    /// stopped or silent.
    /// </summary>
    private AudioSource Track => _vehicleMusic.Get<AudioSource>()!;

    /// <summary>In, and the 2.7 s until the vehicle music takes over.</summary>
    private void Drive() { _rig.Control.GetInVehicle(); _rig.Harness.Seconds(AudioControl.GetInDelay + 0.1f); }

    [Fact]
    public void Off_at_first_the_vehicle_track_plays_and_a_picked_station_takes_its_place_while_he_drives()
    {
        Assert.Equal(VehicleRadio.Off, _radio.station);
        // Drive steps 2.8 s, the 2.7 s delay and 0.1 s more, so the swap is over and not just
        // falling due.
        Drive();
        Assert.Equal(-1, _radio.Playing);
        Assert.True(_vehicleMusic.ActiveSelf);
        Assert.True(Track.IsPlaying);
        // An active, playing source can still be faded to nothing, so the volume is checked as
        // well.
        Assert.NotEqual(0f, Track.Volume);

        _keys.Press(Key.R);
        _rig.Harness.Frames(2);
        Assert.Equal(0, _radio.Playing);
        Assert.True(_radio.Sources[0].IsPlaying);
        Assert.False(_vehicleMusic.ActiveSelf, "the station replaces the vehicle track, it does not play under it");

        _rig.Harness.Seconds(0.5f);
        _rig.Control.GetOutVehicle();
        _rig.Harness.Seconds(AudioControl.GetOutDelay + 0.1f);
        Assert.Equal(-1, _radio.Playing);
        Assert.False(_radio.Sources[0].IsPlaying);
        Assert.False(_vehicleMusic.ActiveSelf);
    }

    /// <summary>
    /// The picked station and the playing one are separate states: station may hold 1 while Playing
    /// stays at -1 because he is on foot.
    /// </summary>
    [Fact]
    public void On_foot_a_picked_station_stays_silent_and_R_does_nothing()
    {
        _radio.Select(1);
        _rig.Harness.Frames(2);
        Assert.Equal(-1, _radio.Playing);
        _keys.Press(Key.R);
        _rig.Harness.Frames(2);
        // Had R counted on foot, the station would have moved on from 1.
        Assert.Equal(1, _radio.station);
        // Boarding: the station waits for the vehicle music's turn, 2.7 s on.
        _rig.Control.GetInVehicle();
        _rig.Harness.Seconds(1f);
        Assert.Equal(-1, _radio.Playing);
        // 1 s has passed, so 2.7 - 0.9 = 1.8 s more makes 2.8 s, just beyond the delay.
        _rig.Harness.Seconds(AudioControl.GetInDelay - 0.9f);
        Assert.Equal(1, _radio.Playing);
    }

    [Fact]
    public void R_runs_through_the_stations_then_off_and_shows_each_name_for_two_seconds()
    {
        Drive();
        var label = _radio.stationLabel!;
        // The two arrays run in step: press i must show names[i] and leave playing[i]. Starting
        // from off, R gives 0, 1, 2 and then -1.
        string[] names = [RadioStations.All[0].Name, RadioStations.All[1].Name, RadioStations.All[2].Name, RadioStations.OffName];
        int[] playing = [0, 1, 2, -1];
        for (int i = 0; i < names.Length; i++)
        {
            _keys.Press(Key.R);
            _rig.Harness.Frame();
            _rig.Harness.Frame();
            Assert.Equal(names[i], label.Text);
            Assert.True(label.Enabled);
            Assert.Equal(playing[i], _radio.Playing);
            // The vehicle object is on exactly when no station plays, which here is only after the
            // fourth press.
            Assert.Equal(playing[i] < 0, _vehicleMusic.ActiveSelf);
        }
        // The presses are two frames apart, so only the last name gets to run out its two seconds.
        // The store must then hold the last choice, off.
        _rig.Harness.Seconds(2.1f);
        Assert.False(label.Enabled);
        Assert.Equal(VehicleRadio.Off, _rig.Harness.Engine.Store.GetInt(GameSettings.RadioStationKey));
    }

    [Fact]
    public void The_mission_music_wins_and_a_mission_ended_while_driving_brings_back_the_vehicle_music_heard()
    {
        var music = AudioControl.sound!;
        // The constructor hands the music control only its three audio objects, so the camera is
        // set here before a mission starts.
        music.Main_camera = _rig.CameraObject;
        Drive();
        _radio.Select(0);
        _rig.Harness.Frame();
        music.Start_mission();
        _rig.Harness.Frame();
        Assert.Equal(-1, _radio.Playing);
        Assert.False(_vehicleMusic.ActiveSelf);

        // Ended while he drives (the follow camera is off): the station plays, the track stays off.
        _rig.Follow.Enabled = false;
        music.End_mission();
        _rig.Harness.Frame();
        Assert.Equal(0, _radio.Playing);
        Assert.False(_vehicleMusic.ActiveSelf);

        // With the radio off the vehicle track comes back, heard.
        music.Start_mission();
        // Off is picked while the mission still holds the music, so its end must go by the present
        // choice and not by the station that played before.
        _radio.Select(VehicleRadio.Off);
        music.End_mission();
        _rig.Harness.Frame();
        Assert.Equal(-1, _radio.Playing);
        Assert.True(_vehicleMusic.ActiveSelf);
        Assert.True(Track.IsPlaying);
        Assert.True(Track.Volume > 0f, $"volume {Track.Volume}");
    }

    [Fact]
    public void A_radio_put_away_with_its_hud_leaves_the_vehicle_track_to_play_and_takes_over_again_after()
    {
        _radio.Select(2);
        Drive();
        Assert.Equal(2, _radio.Playing);
        // Switching off the parent leaves the radio's own active flag alone, as happens when a
        // whole HUD is hidden.
        var hud = _radio.SceneObject.Parent!;
        hud.SetActive(false);
        _rig.Harness.Frames(2);
        Assert.True(_vehicleMusic.ActiveSelf, "no silence while the radio is away");
        hud.SetActive(true);
        _rig.Harness.Frames(2);
        // No key or Select comes in between: the radio resumes from the station it kept.
        Assert.Equal(2, _radio.Playing);
        Assert.True(_radio.Sources[2].IsPlaying);
        Assert.False(_vehicleMusic.ActiveSelf);
    }

    [Fact]
    public void A_station_plays_on_from_where_the_player_left_it()
    {
        _radio.Select(0);
        Drive();
        _rig.Harness.Seconds(3f);
        float left = _radio.PositionOf(0);
        // Drive ends about 0.1 s after the station began, so 3 s more puts it near 3.1 s.
        Assert.InRange(left, 2.9f, 3.2f);
        _radio.Next();
        _rig.Harness.Frame();
        _rig.Harness.Seconds(2f);
        // Two seconds on the next station must not move this one; a station running on unheard
        // would be near 5 s.
        Assert.Equal(left, _radio.PositionOf(0), 3);
        _radio.Select(0);
        _rig.Harness.Frame();
        Assert.Equal(left, _radio.PositionOf(0), 2);
        _rig.Harness.Seconds(1f);
        Assert.InRange(_radio.PositionOf(0), left + 0.9f, left + 1.1f);
    }

    [Fact]
    public void Stations_differ_in_tempo_key_and_sound_and_loop_in_whole_bars()
    {
        Assert.Equal(3, RadioStations.All.Select(s => s.Bpm).Distinct().Count());
        Assert.Equal(3, RadioStations.All.Select(s => s.KeyRoot).Distinct().Count());
        Assert.Equal(3, RadioStations.All.Select(s => s.Lead).Distinct().Count());
        // A progression entry lasts one bar of 4 beats, and a beat lasts 60 / Bpm seconds. Four
        // entries at 120 would give 4 * 4 * 60 / 120 = 8 s. Any other length would break the
        // rhythm where the clip loops.
        foreach (var (s, i) in RadioStations.All.Select((s, i) => (s, i)))
            Assert.Equal(s.Progression.Length * 4 * 60f / s.Bpm, RadioStations.Clip(i).Length, 2);
    }
}
