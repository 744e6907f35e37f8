/*
 * Builds the missions' content on a small scene and checks the sixteen checkpoint missions, their
 * gate chains and the body that rides with the hero. Load is the common start: it loads Bare under
 * the name City, runs two frames and returns the missions it finds. Bare creates the hero, his
 * target, the record, the music and the controllers first and calls CityMissions.Build last, so
 * Build has them all in place. The tests then read the missions or look objects up in the engine.
 */
using System.Numerics;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Tests.Missions;

/// <summary>The missions' city content on a bare stand-in of the city: the hero, the record, the music and the controller.</summary>
public sealed class CityMissionsTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose()
    {
        _h.Dispose();
    }

    private static void Bare(Scene s)
    {
        s.CreateObject("Save").Add<Save>();
        var hero = s.CreateObject("Player");
        hero.Tag = "Player";
        hero.Position = new Vector3(336f, 19.7f, 172f);
        hero.Add<RigidBody>(b => { b.UseGravity = false; b.FreezeRotation = true; });
        hero.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        var target = hero.CreateChild("Target");
        target.Tag = "Target";
        target.LocalPosition = new Vector3(0f, 0.9f, 0f);
        // After the build this sphere is expected to be switched off, with a trigger box on the
        // same object in its place.
        target.Add<SphereCollider>(c => { c.Radius = 0.4f; c.IsTrigger = true; });
        var music = s.CreateObject("Music");
        var mission = music.CreateChild("Audio_mission");
        mission.SetActive(false);
        s.CreateObject("AudioControl").Add<AudioControl>(a => { a.Audio_player = music.CreateChild("Audio_player"); a.Audio_vehicle = music.CreateChild("Audio_vehicle"); a.Audio_mission = mission; });
        s.CreateObject("GameControl").Add<GameControl>(g => g.Player = hero);
        CityMissions.Build(s);
    }

    private List<CheckpointMission> Load()
    {
        _h.Load("City", Bare);
        // Lets the components start and update before a test asks whether the missions are ready.
        _h.Frames(2);
        return _h.Engine.FindAll<CheckpointMission>();
    }

    [Fact]
    public void Sixteen_missions_start_ready_with_every_reference_filled()
    {
        var missions = Load();
        // Sorting makes the order of discovery irrelevant, while a missing or repeated number
        // still breaks the equality.
        Assert.Equal(Enumerable.Range(1, 16), missions.Select(m => m.Number).Order());
        Assert.All(missions, m => Assert.False(m.IsIdle, m.GetType().Name));
        Assert.DoesNotContain(_h.Log.Warnings, w => w.Message.StartsWith("Mission", StringComparison.Ordinal));
        // Start points apart: neighbouring panels never open together.
        var starts = missions.Select(m => m.SceneObject.Position).ToList();
        // Compares each pair once, 120 pairs for sixteen missions.
        for (int a = 0; a < starts.Count; a++)
            for (int b = a + 1; b < starts.Count; b++)
                Assert.True(Vector3.Distance(starts[a], starts[b]) > 20f);
    }

    [Fact]
    public void Chains_hold_6_to_20_gates_targets_equal_the_gate_count_and_rewards_grow_within_their_range()
    {
        foreach (var m in Load())
        {
            var chain = m.CheckpointController!.Get<CheckpointController>()!;
            int gates = chain.CheckpointsList.Length;
            Assert.InRange(gates, 6, 20);
            Assert.All(chain.CheckpointsList, g => Assert.Equal("checkpoint", g!.SceneObject.Tag));
            Assert.InRange(m.money, 1500, 8000);
            Assert.InRange(m.gem, 1, 5);
            Assert.Same(m.SceneObject, m.CheckpointController.Parent);
            // The chain is inactive until its mission starts, so the search has to include
            // inactive objects or it would find nothing.
            Assert.NotNull(m.CheckpointController.GetInChildren<GetReward>(includeInactive: true));
            Assert.False(m.CheckpointController.ActiveSelf);
            // Checks what belongs to one kind of mission; other kinds get the common checks above.
            // The target must equal the gate count: with 8 gates, a target of 9 could not be
            // reached and one of 7 would end the mission a gate early.
            switch (m)
            {
                case CountdownToTargetMission t:
                    Assert.Equal(gates, t.point);
                    // The countdown has to begin above its warning level, or the warning would be
                    // due from the start.
                    Assert.True(t.i > t.WarningThreshold);
                    break;
                case DashMission d:
                    Assert.Equal(gates, d.Point);
                    Assert.Contains(m.CheckpointController.GetAllInChildren<Behaviour>(includeInactive: true), b => b is Animsetbool or Animsetbool1);
                    break;
                case CountdownClockMission c:
                    Assert.True(c.TotalTime >= 150f);
                    break;
            }
        }
    }

    [Fact]
    public void The_mission_body_rides_along_on_its_own_box_and_the_speed_cameras_are_switched_by_the_controller()
    {
        Load();
        var body = _h.Engine.FindWithTag("Target")!;
        var hero = _h.Engine.Find("Player")!;
        Assert.Same(hero, body.Parent);
        Assert.True(body.Get<BoxCollider>()!.IsTrigger);
        Assert.True(body.Get<RigidBody>()!.IsKinematic);
        Assert.False(body.Get<SphereCollider>()!.Enabled);
        Assert.NotNull(body.Get<Point>());
        hero.Position = new Vector3(100f, 19.7f, 100f);
        _h.Frames(2);
        // The hero was moved and the body was not, so equality here shows that it follows him at
        // its height of 0.9.
        Assert.Equal(hero.Position + new Vector3(0f, 0.9f, 0f), body.Position);

        // Seated, the kit parks the hero's shapes and bodies: the mission body stays in play, its box ahead of him.
        var control = GameControl.manager!;
        // Switched off by hand to imitate the parking. The next frame with InCar set must switch
        // both on again.
        body.Get<BoxCollider>()!.Enabled = false;
        body.Get<RigidBody>()!.Enabled = false;
        control.InCar = true;
        _h.Frame();
        Assert.True(body.Get<BoxCollider>()!.Enabled);
        Assert.True(body.Get<RigidBody>()!.Enabled);
        Assert.Equal(new Vector3(2f, 1.8f, 10f), body.Get<BoxCollider>()!.Size);
        // A box 10 long centred 5 ahead reaches from the hero's own position to 10 units in front
        // of him.
        Assert.Equal(5f, body.Get<BoxCollider>()!.Center.Z);
        control.InCar = false;
        _h.Frame();
        Assert.Equal(new Vector3(0.7f, 1.8f, 0.7f), body.Get<BoxCollider>()!.Size);

        Assert.Equal(4, control.SpeedChkCams.Length);
        // The cameras start inactive, as it is the controller's part to turn them on.
        Assert.All(control.SpeedChkCams, c => Assert.False(c!.ActiveSelf));
        Assert.Single(_h.Engine.FindAll<speedDecider>());
        Assert.NotNull(MapLine.instance);
        Assert.Equal(4, _h.Engine.FindAll<colorchanger>().Count);
    }
}
