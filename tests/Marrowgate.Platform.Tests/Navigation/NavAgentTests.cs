/*
 * Tests agents that walk a navigation mesh, and the baking of that mesh from scene objects. Most
 * tests build the same scene, with a wall that forces a detour, give the agent a destination and
 * step the harness while watching its position, velocity and path. Paths are ready as soon as the
 * destination is set, but motion needs frames. The last part lets several agents wander for a
 * simulated half minute to catch stalls and steps off the mesh.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Navigation;

namespace Marrowgate.Platform.Tests.Navigation;

public class NavAgentTests
{
    private static readonly NavBox WallBox = NavFixtures.Block(8, -1, 12, 14);

    /// <summary>The wall layout baked from scene objects, and one agent standing west of the wall.</summary>
    private static (Harness H, NavAgent Agent) WallScene(Action<NavAgent>? setup = null)
    {
        // The mesh is baked before the agent is added, so the agent finds a mesh to stand on. The
        // ground covers 0 to 20 on both axes with its top at y 0. The caller owns the returned
        // harness and must dispose of it.
        var h = new Harness();
        NavAgent agent = null!;
        h.Load("Nav", s =>
        {
            var ground = s.CreateObject("ground");
            ground.Position = new Vector3(10, -0.5f, 10);
            ground.Add<NavSurface>(n => n.Size = new Vector3(20, 1, 20));
            var wall = s.CreateObject("wall");
            wall.Position = WallBox.Center;
            wall.Add<NavObstacle>(n => n.Size = WallBox.Size);
        });
        h.Engine.Navigation.Bake();
        var o = h.Engine.CreateObject("walker");
        o.Position = new Vector3(4, 0, 4);
        agent = o.Add<NavAgent>(setup);
        return (h, agent);
    }

    [Fact]
    public void Agent_walks_round_the_wall_and_stops_within_its_stopping_distance()
    {
        var (h, agent) = WallScene(a => { a.StoppingDistance = 0.5f; a.Speed = 4f; });
        using var _ = h;
        var target = new Vector3(16, 0, 4);

        Assert.True(agent.SetDestination(target));
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // The start, two turns round the end of the wall, and the target.
        Assert.Equal(4, agent.Corners.Count);
        float planned = agent.RemainingDistance;
        Assert.InRange(planned, 20f, 30f);

        var o = agent.SceneObject;
        float seconds = 0f;
        // Being near enough is not the end, as the agent may still be braking, so the loop also
        // waits for zero velocity. The time limit keeps a stuck agent from hanging the test.
        while (seconds < 15f && !(agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity == Vector3.Zero))
        {
            h.Frame();
            seconds += h.FrameTime;
            Assert.False(NavFixtures.Inside(WallBox, o.Position, 0.45f), $"walked into the wall at {o.Position}");
            Assert.InRange(agent.Velocity.Length(), 0f, agent.Speed + 1e-3f);
        }

        float left = Vector3.Distance(o.Position, target);
        // The lower bound matters too: the agent should stop at the edge of its stopping distance
        // and not run on towards the target.
        Assert.InRange(left, 0.45f, 0.5f + 1e-3f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        // About the planned length at 4 m/s, plus speeding up and braking.
        Assert.InRange(seconds, planned / 4f, planned / 4f + 2f);

        // Another second shows that the agent has settled and does not creep.
        h.Seconds(1f);
        Assert.Equal(left, Vector3.Distance(o.Position, target), 4);
    }

    [Fact]
    public void Desired_velocity_points_to_the_next_corner_at_speed()
    {
        // Zero acceleration means no ramp here: the velocity matches the desired one after the
        // first frame. Braking is off so that it cannot lower the speed.
        var (h, agent) = WallScene(a => { a.Acceleration = 0f; a.AutoBraking = false; });
        using var _ = h;
        agent.SetDestination(new Vector3(16, 0, 4));
        h.Frame();
        // Corner 0 is the starting point, so corner 1 is the one being walked to. Height is
        // dropped because only the ground direction is compared.
        var toCorner = agent.Corners[1] - agent.SceneObject.Position;
        toCorner.Y = 0f;
        var expected = Vector3.Normalize(toCorner) * agent.Speed;
        Assert.True(Vector3.Distance(expected, agent.DesiredVelocity) < 0.05f, $"{agent.DesiredVelocity} vs {expected}");
        Assert.True(Vector3.Distance(agent.Velocity, agent.DesiredVelocity) < 0.05f);
    }

    [Fact]
    public void Disabled_agent_reports_nothing_and_moves_nothing()
    {
        var (h, agent) = WallScene();
        using var _ = h;
        agent.SetDestination(new Vector3(16, 0, 4));
        h.Seconds(0.5f);
        // Makes sure the agent was really moving, or standing still after disabling would prove
        // nothing.
        Assert.NotEqual(Vector3.Zero, agent.Velocity);

        agent.Enabled = false;
        var held = agent.SceneObject.Position;
        h.Seconds(1f);

        Assert.Equal(held, agent.SceneObject.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.IsOnNavMesh);
        Assert.Empty(agent.Corners);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        // A disabled agent refuses new destinations as well as dropping its old path, and it
        // leaves the system's list.
        Assert.False(agent.SetDestination(new Vector3(4, 0, 16)));
        Assert.DoesNotContain(agent, h.Engine.Navigation.Agents);

        // Enabled again it stands where it was, without the old path.
        agent.Enabled = true;
        h.Frame();
        Assert.False(agent.HasPath);
        Assert.Equal(held, agent.SceneObject.Position);
    }

    [Fact]
    public void Agents_spawned_from_one_template_keep_their_own_paths()
    {
        var (h, _) = WallScene();
        using var __ = h;
        var template = Template.Define("walker", o => o.Add<NavAgent>(a => { a.Speed = 2f; a.StoppingDistance = 0.25f; }));
        var a = h.Engine.Spawn(template, new Vector3(4, 0, 4), Quaternion.Identity).Get<NavAgent>()!;
        var b = h.Engine.Spawn(template, new Vector3(16, 0, 16), Quaternion.Identity).Get<NavAgent>()!;
        Assert.Equal(2f, b.Speed);
        Assert.Equal(0.25f, b.StoppingDistance);

        a.SetDestination(new Vector3(4, 0, 12));
        // Checked between the two calls, so a path shared through the template would show up here.
        Assert.False(b.HasPath);
        b.SetDestination(new Vector3(18, 0, 2));
        Assert.Equal(new Vector3(4, 0, 12), a.Corners[^1]);
        Assert.Equal(new Vector3(18, 0, 2), b.Corners[^1]);
    }

    [Fact]
    public void Destroyed_agent_leaves_the_system()
    {
        var (h, agent) = WallScene();
        using var _ = h;
        // An agent is listed from the moment it is added, without needing a destination.
        Assert.Contains(agent, h.Engine.Navigation.Agents);
        h.Engine.Destroy(agent.SceneObject);
        h.Frame();
        Assert.Empty(h.Engine.Navigation.Agents);
    }

    [Fact]
    public void Stopped_agent_holds_its_path_and_resumes_it()
    {
        var (h, agent) = WallScene();
        using var _ = h;
        agent.SetDestination(new Vector3(16, 0, 4));
        h.Seconds(0.5f);
        agent.IsStopped = true;
        // The position is taken after a frame with the stop in force, so the comparison covers
        // only the time spent stopped.
        h.Frame();
        var held = agent.SceneObject.Position;
        float remaining = agent.RemainingDistance;
        h.Seconds(1f);
        Assert.Equal(held, agent.SceneObject.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(remaining, agent.RemainingDistance, 4);

        agent.Resume();
        h.Seconds(0.5f);
        // No destination is set again, so the progress must come from the path that was kept.
        Assert.True(agent.RemainingDistance < remaining - 0.5f);
    }

    [Fact]
    public void With_position_updates_off_the_agent_advances_but_leaves_the_object()
    {
        var (h, agent) = WallScene(a => a.UpdatePosition = false);
        using var _ = h;
        var o = agent.SceneObject;
        agent.SetDestination(new Vector3(4, 0, 12));
        h.Seconds(1f);
        Assert.Equal(new Vector3(4, 0, 4), o.Position);
        // The agent's own position has moved on from z 4 while the object has stayed there.
        Assert.True(agent.NextPosition.Z > 5f);

        // Switched back on, the object jumps to the agent.
        agent.UpdatePosition = true;
        Assert.Equal(agent.NextPosition, o.Position);
    }

    [Fact]
    public void Object_moved_by_other_code_is_followed_from_where_it_is()
    {
        var (h, agent) = WallScene();
        using var _ = h;
        agent.SetDestination(new Vector3(4, 0, 16));
        h.Frame();
        // The object is put well off the straight route. The next step must start from this new
        // place, not pull the object back, so it may move only a fraction of a metre.
        agent.SceneObject.Position = new Vector3(2, 0, 10);
        h.Frame();
        Assert.InRange(agent.SceneObject.Position.Z, 10f, 10.2f);
        Assert.InRange(agent.SceneObject.Position.X, 2f, 2.3f);
    }

    [Fact]
    public void Warp_moves_onto_the_mesh_and_drops_the_path()
    {
        var (h, agent) = WallScene();
        using var _ = h;
        agent.SetDestination(new Vector3(16, 0, 4));
        Assert.True(agent.Warp(new Vector3(16, 0.5f, 16)));
        // The requested height of 0.5 is brought down to the mesh at y 0. A point far from the
        // mesh makes the call return false.
        Assert.Equal(new Vector3(16, 0, 16), agent.SceneObject.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.Warp(new Vector3(300, 0, 300)));
    }

    [Fact]
    public void Destination_in_an_enclosure_gives_a_partial_path_and_off_mesh_agents_get_none()
    {
        using var h = new Harness();
        h.LoadEmpty();
        h.Engine.Navigation.Mesh = NavFixtures.Enclosure();
        var agent = h.Engine.CreateObject("a").Add<NavAgent>();
        agent.SceneObject.Position = new Vector3(5, 0, 5);
        // The object was moved after the agent was added, so a frame runs before a path is asked
        // for.
        h.Frame();
        // An unreachable target still counts as accepted; only the path status tells that the
        // route stops short.
        Assert.True(agent.SetDestination(new Vector3(25, 0, 25)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // The single argument fills all three components, and a destination that is not finite is
        // refused.
        Assert.False(agent.SetDestination(new Vector3(float.PositiveInfinity)));

        var lost = h.Engine.CreateObject("lost");
        lost.Position = new Vector3(200, 0, 200);
        var off = lost.Add<NavAgent>();
        Assert.False(off.IsOnNavMesh);
        Assert.False(off.SetDestination(new Vector3(5, 0, 5)));
    }

    [Fact]
    public void Turning_follows_the_motion_only_when_asked()
    {
        var (h, agent) = WallScene(a => a.AngularSpeed = 720f);
        using var _ = h;
        agent.SetDestination(new Vector3(4, 0, 12)); // due north: +Z, the identity facing
        agent.SceneObject.Rotation = Placement.FromEuler(0, 90, 0);
        // The agent walks north while the object faces east, and the facing stays put because
        // turning is off by default.
        h.Seconds(0.5f);
        Assert.Equal(90f, agent.SceneObject.EulerAngles.Y, 2);

        agent.UpdateRotation = true;
        // At 720 degrees per second half a second allows a full turn, far more than the 90 needed.
        h.Seconds(0.5f);
        // Shifting by 180 around the wrap keeps the comparison near zero: 359.99 becomes -0.01
        // instead of looking a full turn away.
        Assert.Equal(0f, Placement.Wrap(agent.SceneObject.EulerAngles.Y + 180f) - 180f, 1);
    }

    [Fact]
    public void Scene_bake_skips_disabled_obstacles_and_follows_object_placement()
    {
        using var h = new Harness();
        h.Load("Nav", s =>
        {
            var ground = s.CreateObject("ground");
            // The scale doubles both the size and the centre offset, so the ground spans 0 to 20.
            // The mesh bounds come out 0.5 further in on each side, the room kept for the agent's
            // radius.
            ground.LocalScale = new Vector3(2, 1, 2);
            ground.Add<NavSurface>(n => { n.Size = new Vector3(10, 0, 10); n.Center = new Vector3(5, 0, 5); });
            var off = s.CreateObject("off");
            off.Position = new Vector3(10, 0, 10);
            off.Add<NavObstacle>(n => { n.Size = new Vector3(4, 2, 4); n.Enabled = false; });
            var turned = s.CreateObject("turned");
            turned.Position = new Vector3(5, 0, 15);
            turned.Rotation = Placement.FromEuler(0, 45, 0);
            turned.Add<NavObstacle>(n => n.Size = new Vector3(2, 2, 2));
        });
        var mesh = h.Engine.Navigation.Bake();
        var (min, max) = mesh.Bounds;
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), min);
        Assert.Equal(new Vector3(19.5f, 0, 19.5f), max);
        // This is the middle of the disabled obstacle, so a hit shows that the bake left it out.
        Assert.True(mesh.SamplePosition(new Vector3(10, 0, 10), 0.1f).Hit);
        // A 2 m box turned 45° reaches 1.41 m along the axes (unturned it would reach 1 m), plus the radius.
        Assert.False(mesh.SamplePosition(new Vector3(5, 0, 16.8f), 0.1f).Hit);
        // The blocked reach is about 1.41 + 0.5 = 1.91. That puts 16.8 inside it by slightly more
        // than the 0.1 search distance, while 7.8 is 2.8 from the centre and free.
        Assert.True(mesh.SamplePosition(new Vector3(7.8f, 0, 15), 0.1f).Hit);
    }
}

/// <summary>Wanders like a city pedestrian: a new random point of the mesh whenever the agent has come to rest.</summary>
internal sealed class Wanderer : Behaviour
{
    /// <summary>
    /// Counts every attempt, including those the agent refused.
    /// </summary>
    public int Picks;
    public int Refused;
    private NavAgent _agent = null!;

    /// <summary>
    /// The agent must be on the same object by the time this starts, as every update reads it.
    /// </summary>
    protected internal override void OnStart() => _agent = SceneObject.Get<NavAgent>()!;

    protected internal override void OnUpdate()
    {
        // Desired velocity is near zero both on arrival and when there is no path, so one check
        // covers finishing a walk and retrying a failed pick.
        if (_agent.DesiredVelocity.Length() >= 0.1f) return;
        var (min, max) = Engine.Navigation.Mesh.Bounds;
        // The point comes from the box around the mesh, so it can fall inside the wall, where
        // there is no mesh.
        var p = new Vector3(
            min.X + Random.Value * (max.X - min.X),
            min.Y + Random.Value * (max.Y - min.Y),
            min.Z + Random.Value * (max.Z - min.Z));
        // The search distance is a hundredth of the diagonal, about 0.27 m for a mesh 19 m square,
        // so many points in the wall find nothing.
        var hit = Engine.Navigation.SamplePosition(p, Vector3.Distance(min, max) / 100f, 1);
        Picks++;
        // The position is passed on whether or not the search hit. A refusal leaves the agent at
        // rest, and the next update picks again.
        if (!_agent.SetDestination(hit.Position)) Refused++;
    }
}

public class NavWanderTests
{
    [Fact]
    public void Wandering_agents_keep_walking_on_the_mesh_and_retry_misses()
    {
        using var h = new Harness();
        h.LoadEmpty();
        h.Engine.Navigation.Mesh = NavFixtures.Wall();
        var wall = NavFixtures.Block(8, -1, 12, 14);
        var walkers = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            var o = h.Engine.CreateObject($"walker {i}");
            o.Position = new Vector3(2 + i, 0, 2);
            o.Add<NavAgent>();
            o.Add<Wanderer>();
            walkers.Add(o);
        }
        var travelled = new float[walkers.Count];
        // 1800 frames, which is 30 seconds at 60 frames a second.
        for (int f = 0; f < 60 * 30; f++)
        {
            var before = walkers.Select(w => w.Position).ToArray();
            h.Frame();
            for (int i = 0; i < walkers.Count; i++)
            {
                // Adds up the distance of each frame, so an agent that walks away and comes back
                // still gets credit for the whole way.
                travelled[i] += Vector3.Distance(before[i], walkers[i].Position);
                Assert.False(NavFixtures.Inside(wall, walkers[i].Position, 0.45f));
                // The tight tolerance of 0.01 catches an agent that leaves the mesh even for one
                // frame.
                Assert.True(h.Engine.Navigation.Mesh.SamplePosition(walkers[i].Position, 0.01f).Hit);
            }
        }
        // More than 30 m in 30 s is an average above 1 m/s, which an agent stuck after a refused
        // pick would not reach.
        Assert.All(travelled, t => Assert.True(t > 30f, $"only {t} m in 30 s"));
        Assert.All(walkers, w => Assert.True(w.Get<Wanderer>()!.Picks > 3));
    }
}
