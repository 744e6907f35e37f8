/*
 * Loads the trial scene once per test and checks how the story content is wired, mostly without
 * playing it. The tests reach panels, dialogue boxes, cameras and gunmen through the references
 * the missions hold, because many of those objects are switched off and a search by type need not
 * find them. The rules checked here are ones the missions lean on at run time, such as templates
 * and spawn points of equal number and cut-scene cameras that start off.
 */
using Marrowgate.Game.Missions.Story;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Tests.Story;

/// <summary>The city with its story content, as the city builder will have it.</summary>
public sealed class StorySceneTests : IDisposable
{
    private readonly Harness _h = new();

    public StorySceneTests()
    {
        // The scenes have to be registered before one can be loaded by name.
        GameScenes.RegisterAll(_h.Engine);
        _h.Engine.Scenes.LoadNow(CityStory.TrialScene);
        _h.Frames(2);
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    [Fact]
    public void Each_mission_sits_with_its_start_trigger_on_its_own_object_and_pays_above_the_checkpoint_runs()
    {
        var e = _h.Engine;
        var scene = e.Scenes.ActiveScene!;
        StoryMission[] missions = [e.FindFirst<Mission17>()!, e.FindFirst<Mission18>()!, e.FindFirst<Mission19>()!];
        string[] own = ["Mision17", "Mision18", "Mision19"];
        // The two arrays run in parallel: the name at index i belongs to the mission at index i.
        for (int i = 0; i < 3; i++)
        {
            var m = missions[i];
            Assert.Equal(own[i], m.SceneObject.Name);
            Assert.True(m.Get<BoxCollider>() is { IsTrigger: true });
            Assert.InRange(m.money, 10_000, 15_000);
            Assert.InRange(m.gem, 5, 10);
            Assert.NotNull(m.InfoPanel);
            Assert.NotNull(m.RewardPanel);
            Assert.Same(e.FindWithTag("Target"), m.Player);
        }
        // Built once, though the city may call the builder as well as the trial scene.
        CityStory.Build(scene);
        // The second Build call on the same scene must leave the first content alone; a second
        // Mission17 here would mean doubled triggers and panels.
        Assert.Single(e.FindAll<Mission17>());
    }

    [Fact]
    public void Dialogue_boxes_hold_five_and_seven_lines_with_continue_shown_from_the_start()
    {
        var boxes = _h.Engine.FindAll<TextDelay>();
        Assert.Empty(boxes); // hidden until their mission opens them
        Assert.Equal(5, CityStory.Lines17.Length);
        Assert.Equal(7, CityStory.Lines19.Length);
        foreach (var line in CityStory.Lines17.Concat(CityStory.Lines19))
        {
            // A line is a speaker in capitals, a spaced colon, then text without lower-case
            // letters. "ROBIN : GET IN!" passes and "Robin : Get in!" doesn't.
            Assert.Matches(@"^[A-Z]+ : [^a-z]+$", line);
            Assert.True(line.Length <= 48, line);
        }
        var m19 = _h.Engine.FindFirst<Mission19>()!;
        // The box is hidden, so it is reached through the mission's own reference.
        var box = m19.textImg!.Get<TextDelay>()!;
        Assert.True(box.MIS19);
        Assert.True(box.continuebtn!.ActiveSelf);
        Assert.False(box.nextbtn!.ActiveSelf);
    }

    [Fact]
    public void Only_the_control_Enter_presses_shows_Enter_next_while_lines_remain_continue_on_the_last()
    {
        var box = _h.Engine.FindFirst<Mission19>()!.textImg!;
        // Opening the box by hand starts the dialogue without running the mission.
        box.SetActive(true);
        var typed = box.Get<TextDelay>()!;
        var next = box.FindChild("Next")!.Get<Marrowgate.Game.Player.KeyHint>()!;
        var cont = box.FindChild("Continue")!.Get<Marrowgate.Game.Player.KeyHint>()!;
        _h.Seconds(2f);
        Assert.False(next.muted);
        Assert.True(cont.muted, "Continue shows Enter beside Next, which takes it");
        // Starts at 1 because the first line is already showing: seven lines take six calls to
        // Next. The two seconds after each call give the line time to come out before the next
        // step.
        for (int line = 1; line < typed.message.Length; line++)
        {
            typed.Next();
            _h.Seconds(2f);
        }
        Assert.False(cont.muted, "on the last line Enter continues");
    }

    [Fact]
    public void The_story_s_gunmen_are_built_as_the_city_s_gangs_gun_in_hand_kept_apart_their_bar_on_a_back()
    {
        var templates = _h.Engine.FindFirst<Mission18>()!.enemy;
        // Guards the loop below, which would pass without checking anything if the array were
        // empty.
        Assert.NotEmpty(templates);
        foreach (var man in templates)
        {
            Assert.Equal("SpecialEnemy", man!.Tag);
            Assert.NotEmpty(man.Get<Marrowgate.Game.Scenes.Figure>()!.HeldGun);
            Assert.NotNull(man.Get<Marrowgate.Game.Population.KeepApart>());
            Assert.NotNull(man.FindChild("Health Canvas")!.Get<Marrowgate.Game.Population.FloatingBar>()!.back);
        }
    }

    [Fact]
    public void Cut_scene_cameras_are_tagged_and_off_and_one_camera_shows_the_city()
    {
        var m17 = _h.Engine.FindFirst<Mission17>()!;
        var m19 = _h.Engine.FindFirst<Mission19>()!;
        var main = _h.Engine.FindFirst<Mis17Main>()!;
        // All four carry the main camera tag, so one left on at load would compete with the city's
        // own camera.
        foreach (var cam in new[] { m17.MissAnimCam!, main.EndPointCam!, m19.AnimationCam!, m19.AnimationCam1! })
        {
            Assert.Equal(Camera.MainCameraTag, cam.Tag);
            Assert.False(cam.ActiveSelf);
            Assert.NotNull(cam.Get<Camera>());
        }
        // Mission 17 switches this camera on at the start and Mis17Main moves on from it at
        // Continue, so both must hold the same object.
        Assert.Same(main.Camera, m17.MissAnimCam);
        Assert.NotNull(m19.AnimationCam!.Get<AnimationHandler>());
        Assert.Equal(8, m19.enemies_spawnPoint.Length);
        // Templates and spawn points are paired by index, so a shorter array would leave places
        // without a gunman.
        Assert.Equal(m19.enemies.Length, m19.enemies_spawnPoint.Length);
        var m18 = _h.Engine.FindFirst<Mission18>()!;
        Assert.Equal(m18.enemy.Length, m18.SpawnPoint.Length);
        Assert.All(m18.enemy.Concat(m19.enemies), t => Assert.Equal("SpecialEnemy", t!.Tag));
    }
}
