/*
 * Feeds NaN, infinities and huge finite numbers to transforms, rigid bodies and trigger bounds,
 * and checks that they are turned away before they upset the simulation. The body tests build
 * objects in a physics scene made anew for each case, assign the bad value, and read back
 * positions and the harness log. A refused write leaves the former value standing, and repeated
 * refusals on one object give one warning with its name. The grid test calls TriggerGrid directly
 * and needs no bodies.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.LinearMath;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Platform.Tests.Physics;

/// <summary>Nothing that is not a number reaches the physics library, and far away costs what near costs.</summary>
public sealed class WorldLimitsTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    public static TheoryData<float> NotNumbers => [float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    [Theory]
    [MemberData(nameof(NotNumbers))]
    public void A_placement_that_is_not_a_number_is_refused_with_one_line_and_nothing_moves(float bad)
    {
        var o = _s.Create("thing", new Vector3(1, 2, 3));
        var turned = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        o.Rotation = turned;
        // One bad component refuses the whole value; the good components beside it are not taken
        // over either.
        o.Position = new Vector3(bad, 0, 0);
        o.LocalPosition = new Vector3(0, bad, 0);
        o.Rotation = new Quaternion(bad, 0, 0, 1);
        o.LocalScale = new Vector3(1, 1, bad);
        Assert.Equal(new Vector3(1, 2, 3), o.Position);
        Assert.Equal(turned, o.Rotation);
        Assert.Equal(Vector3.One, o.LocalScale);
        // Four writes were refused above, yet the object is named in a single warning.
        Assert.Single(_s.Harness.Log.Warnings, w => w.Message.Contains("'thing'"));
    }

    [Theory]
    [MemberData(nameof(NotNumbers))]
    public void Velocities_and_pushes_that_are_not_numbers_are_refused_and_the_body_steps_on(float bad)
    {
        _s.Ground();
        var box = _s.Box("crate", new Vector3(0, 2, 0), r => r.Velocity = new Vector3(1, 0, 0));
        var rb = box.Get<RigidBody>()!;
        _s.Steps(2);
        rb.Velocity = new Vector3(0, bad, 0);
        rb.AngularVelocity = new Vector3(bad, 0, 0);
        rb.AddForce(new Vector3(bad, 0, 0));
        rb.AddForce(new Vector3(0, 0, bad), ForceMode.Impulse);
        rb.AddTorque(new Vector3(bad, bad, bad));
        rb.Velocity = new Vector3(1e30f, 0, 0); // finite, but no speed: one step would leave every number behind
        _s.Steps(20);
        Assert.True(WorldLimits.Contains(box.Position), $"the crate is at {box.Position}");
        // Being finite is not enough, since 1e30 is finite too; the length check shows that the
        // huge speed was refused as well.
        Assert.True(WorldLimits.IsFinite(rb.Velocity) && rb.Velocity.Length() < 10f, $"velocity {rb.Velocity}");
        Assert.Single(_s.Harness.Log.Warnings, w => w.Message.Contains("'crate'"));
    }

    [Theory]
    [InlineData(1e30f, 0f, 0f)]
    [InlineData(-3.4e38f, 0f, 0f)]
    [InlineData(0f, 0f, 3.4e38f)]
    [InlineData(1e38f, 1e38f, 1e38f)]
    [InlineData(0f, -1e6f, 0f)]
    public void A_body_put_outside_the_world_stays_where_it_was_and_static_volumes_keep_working(float x, float y, float z)
    {
        var zone = _s.Create("zone", new Vector3(0, 1, 0));
        zone.Add<BoxCollider>(b => { b.Size = new Vector3(4, 4, 4); b.IsTrigger = true; });
        var volume = _s.Log(zone);
        // The hero moves from x = -6 at speed 4 towards the zone, whose near face is at x = -2, so
        // it should enter during the 60 steps below.
        var hero = _s.Box("hero", new Vector3(-6, 1, 0), r => { r.UseGravity = false; r.Velocity = new Vector3(4, 0, 0); });
        _s.Steps(1);
        var before = hero.Position;
        hero.Position = new Vector3(x, y, z);
        _s.Steps(1);
        // The hero goes on at its own speed during that step, so a small drift is allowed and a
        // jump is not.
        Assert.True(Vector3.Distance(before, hero.Position) < 0.2f, $"the hero went to {hero.Position}");
        Assert.Single(_s.Harness.Log.Warnings, w => w.Message.Contains("'hero'") && w.Message.Contains("outside the world"));
        _s.Steps(60);
        Assert.Equal(1, volume.Count("enter"));
    }

    [Fact]
    public void A_body_at_the_edge_of_the_world_is_taken()
    {
        // The limits themselves count as inside the world. Gravity is off so that the step leaves
        // the position exactly equal.
        var edge = new Vector3(WorldLimits.Horizontal, WorldLimits.Lowest, -WorldLimits.Horizontal);
        var o = _s.Box("far", Vector3.Zero, r => r.UseGravity = false);
        _s.Steps(1);
        o.Position = edge;
        _s.Steps(1);
        Assert.Equal(edge, o.Position);
        Assert.Empty(_s.Harness.Log.Warnings);
    }

    [Theory]
    [InlineData(1e30f)]
    [InlineData(-3.4e38f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Grid_cells_of_far_or_broken_bounds_are_never_counted_one_by_one(float far)
    {
        var clock = Stopwatch.StartNew();
        // Minimum and maximum agree on x and z, so only the distance can make this range Large,
        // not its width.
        var range = TriggerGrid.RangeOf(new JBoundingBox(new JVector(far, 0, far), new JVector(far, 1, far)));
        Assert.True(range.Large);
        // Here the width is extreme instead. For a negative value the minimum ends up above the
        // maximum, so bounds the wrong way round are covered too.
        var wide = TriggerGrid.RangeOf(new JBoundingBox(new JVector(-far, 0, 0), new JVector(far, 1, 1)));
        Assert.True(wide.Large);
        Assert.True(clock.ElapsedMilliseconds < 100);
        // 90 km out is a place like any other: filed in its own few cells.
        var out90 = TriggerGrid.RangeOf(new JBoundingBox(new JVector(90_000, 0, 0), new JVector(90_002, 1, 2)));
        Assert.False(out90.Large);
        Assert.InRange(out90.Count, 1, 4);
    }
}
