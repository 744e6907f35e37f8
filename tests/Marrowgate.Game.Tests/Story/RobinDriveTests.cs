/*
 * Checks, in the real city, that mission 17's gates lie in order on the drive and come out one at
 * a time as the hero reaches them. Along turns a world position into a distance along the route,
 * so the test can compare gates by metres before the mission starts. It then starts the mission
 * and moves the hero onto each gate in turn, reading the chain and the point counter between
 * moves.
 */
using Marrowgate.Game.Missions.Story;
using System.Numerics;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Tests.Scenes;

namespace Marrowgate.Game.Tests.Story;

/// <summary>Mission 17's gate chain in the real city: along the drive from Robin's car park to the drop point.</summary>
public sealed class RobinDriveTests : CityOnKeys
{
    /// <summary>How far along the drive a point lies (its nearest spot on the route), in metres from the car park.</summary>
    private static float Along(Vector3 at)
    {
        var p = new Vector2(at.X, at.Z);
        var route = CityStory.Drive17;
        float walked = 0f, best = float.MaxValue, where = 0f;
        for (int i = 1; i < route.Length; i++)
        {
            var a = route[i - 1];
            var ab = route[i] - a;
            // Projects the point onto this stretch and clamps to its ends, so a point beyond a
            // corner is measured to the corner itself.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector2.Distance(p, a + ab * t);
            // With stretches of 30 m and 40 m, a point halfway along the second gives 30 + 20 = 50
            // m. The strict comparison keeps the earlier stretch on a tie.
            if (d < best) { best = d; where = walked + ab.Length() * t; }
            walked += ab.Length();
        }
        Assert.True(best < 1f, $"{at} is {best} m off the drive");
        return where;
    }

    [Fact]
    public void Mission_17_brings_out_its_gates_one_by_one_along_the_drive_to_the_drop_point()
    {
        var mission = _h.Engine.FindFirst<Mission17>()!;
        var chainObject = mission.CheckpointController!;
        var chain = chainObject.Get<CheckpointController>()!;
        Assert.False(chainObject.ActiveSelf, "out of play before the start");
        Assert.Equal(CityStory.Gates17, chain.CheckpointsList.Length);
        var along = chain.CheckpointsList.Select(g => Along(g!.SceneObject.Position)).ToArray();
        for (int i = 1; i < along.Length; i++) Assert.True(along[i] > along[i - 1] + 20f, $"gate {i + 1} at {along[i]} m, gate {i} at {along[i - 1]} m");
        Assert.True(Along(CityStory.DropPoint) - along[^1] > 20f, "the last gate comes well before the drop point");

        mission.StartMission();
        _h.Frames(2);
        Assert.True(chainObject.ActiveInHierarchy);
        var body = mission.Player!.Get<Point>()!;
        for (int i = 0; i < chain.CheckpointsList.Length; i++)
        {
            var gate = chain.CheckpointsList[i]!.SceneObject;
            Assert.Same(gate, chain.CurrentCheckpoint!.SceneObject);
            Assert.True(gate.ActiveInHierarchy);
            // The counter equals the gates already passed, so it reads 0 while the first gate is
            // still waiting.
            Assert.Equal(i, body.point);
            // Driven through (the mission body passes with the hero).
            Hero.Position = gate.Position + new Vector3(0f, 0.5f, 0f);
            _h.Frames(3);
            Assert.False(gate.ActiveSelf, $"gate {i + 1} is passed and put away");
        }
        Assert.Equal(CityStory.Gates17, body.point);
        Assert.DoesNotContain(_h.Log.Warnings, w => w.Message.Contains(nameof(CheckpointController), StringComparison.Ordinal));
    }
}
