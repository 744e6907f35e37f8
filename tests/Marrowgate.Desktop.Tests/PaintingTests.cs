/*
 * Checks the drawing code by its numbers alone: packed instances, frustum tests, pose angles,
 * particle counts, light arrays, fill rectangles and shader text are compared with no window open.
 * Tests that need an engine build a Harness, load an empty scene and step it by hand. Particle
 * tests keep one order in each step: Frame runs the engine first, then Advance moves the simulator
 * over the engine's effects by the same time. Fountain prepares the single-burst effect that the
 * glow, gravity and homing tests share, and its callers dispose the harness it hands back.
 */
using System.Numerics;
using Marrowgate.Desktop.Window;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Desktop.Tests;

/// <summary>The window's drawing decisions that need no window: layouts, poses, particles, fills, keys.</summary>
public sealed class PaintingTests
{
    [Fact]
    public void Instances_carry_the_transposed_placement_and_the_colour_in_the_bottom_row()
    {
        // The scale stands first in the product, so the translation after it is not doubled.
        // System.Numerics keeps that translation in M41 to M43; the transpose moves it to M14, M24
        // and M34.
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(3, 4, 5);
        var packed = DrawList.Pack(world, new Color(0.1f, 0.2f, 0.3f));
        // The native side reads rows as columns: translation in the last column, colour in the last row.
        Assert.Equal((3f, 4f, 5f), (packed.M14, packed.M24, packed.M34));
        // A transposed affine matrix would hold 0, 0, 0, 1 in this row, so the colour can take the
        // slots without losing any of the placement.
        Assert.Equal((0.1f, 0.2f, 0.3f, 1f), (packed.M41, packed.M42, packed.M43, packed.M44));
        Assert.Equal(2f, packed.M11);
    }

    [Fact]
    public void The_view_frustum_keeps_what_is_ahead_and_drops_what_is_behind_or_aside()
    {
        // The 60 degrees are vertical. At 10 m ahead the half height is 10 * tan 30 = 5.8 m, and
        // the half width 16/9 of that, about 10.3 m; the sideways cases below sit on either side
        // of that edge.
        var frustum = new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 100f);
        Assert.True(frustum.MaySee(new Vector3(0, 0, 10), 0.5f));
        Assert.True(frustum.MaySee(new Vector3(9, 0, 10), 0.5f));
        // The centre is outside the 10.3 m edge, but only about 0.4 m from the slanted side plane,
        // so a sphere of 0.5 m still reaches in. At 12 m the gap is about 1.2 m and the sphere is
        // dropped.
        Assert.True(frustum.MaySee(new Vector3(10.8f, 0, 10), 0.5f));
        Assert.False(frustum.MaySee(new Vector3(12, 0, 10), 0.5f));
        Assert.False(frustum.MaySee(new Vector3(0, 0, -10), 0.5f));
        Assert.False(frustum.MaySee(new Vector3(40, 0, 10), 0.5f));
        Assert.False(frustum.MaySee(new Vector3(0, 0, 200), 0.5f));
        // The centre is behind the eye, yet a radius of 11 m reaches 1 m ahead of it, past the
        // near plane at 0.3 m. Culling by the centre alone would lose such large objects.
        Assert.True(frustum.MaySee(new Vector3(0, 0, -10), 11f));
    }

    /// <summary>
    /// The tagged rows fix the order of reading: "Fall" tagged "Death" is a death, so the tag wins,
    /// and an empty tag leaves the name to decide. A name need not equal its pose, as "PistolAim",
    /// "Punch 2" and "sprint" show.
    /// </summary>
    [Theory]
    [InlineData("Walk", "", FigurePose.Walk)]
    [InlineData("Locomotion", "Run", FigurePose.Run)]
    [InlineData("sprint", "", FigurePose.Run)]
    [InlineData("PistolAim", "", FigurePose.Aim)]
    [InlineData("Punch 2", "", FigurePose.Punch)]
    [InlineData("Swimming", "", FigurePose.Swim)]
    [InlineData("Dance", "", FigurePose.Dance)]
    [InlineData("Fall", "Death", FigurePose.Death)]
    [InlineData("Idle", "", FigurePose.Idle)]
    public void Animator_states_read_as_poses_by_tag_then_name(string name, string tag, FigurePose pose) =>
        Assert.Equal(pose, FigurePainter.PoseOf(new AnimatorStateInfo(name, tag, 0.3f, 1f, true)));

    [Fact]
    public void A_walk_swings_the_legs_opposite_and_a_death_ends_lying_down()
    {
        // A quarter turn is where a sine peaks, so the swing is checked near its full width and
        // not where the legs pass each other. Each arm must go against the leg on its own side.
        var walk = FigurePainter.PoseAt(FigurePose.Walk, MathF.PI / 2);
        Assert.True(walk.LegSwingL > 20 && walk.LegSwingR < -20);
        Assert.True(walk.ArmSwingL < 0 && walk.ArmSwingR > 0);
        // The phase is 0 in both calls, so the fall from 0 to -90 degrees can come only from
        // progress.
        Assert.Equal(0f, FigurePainter.PoseAt(FigurePose.Death, 0, progress: 0).BodyPitch);
        Assert.Equal(-90f, FigurePainter.PoseAt(FigurePose.Death, 0, progress: 1).BodyPitch);
    }

    [Fact]
    public void Particles_follow_the_effect_burst_rate_cap_and_lifetime()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var effect = h.Engine.CreateObject("Sparks").Add<ParticleEffect>(e =>
        {
            e.Duration = 1f;
            e.Lifetime = 0.5f;
            e.Emitter = new ParticleEmitter { Burst = 5, Rate = 20, MaxParticles = 12, Speed = 1 };
        });
        var sim = new ParticleSimulator();
        var effects = h.Engine.Rendering.Effects;

        h.Frame(0.05f);
        sim.Advance(effects, 0.05f);
        // Five from the burst, and one from the rate: 20 a second * 0.05 s = 1.
        Assert.Equal(5 + 1, sim.ParticleCount);
        for (int i = 0; i < 8; i++) { h.Frame(0.05f); sim.Advance(effects, 0.05f); }
        // Nine steps make 0.45 s, so nothing has reached its 0.5 s lifetime yet. Burst and rate
        // would give 5 + 9 = 14, and MaxParticles holds the count at 12.
        Assert.Equal(12, sim.ParticleCount);
        // Emission ends at 1 s; the last particles are gone half a second later.
        for (int i = 0; i < 30; i++) { h.Frame(0.05f); sim.Advance(effects, 0.05f); }
        Assert.Equal(0, sim.ParticleCount);

        // Playing a finished effect again has to bring a new burst, so at least five particles are
        // back after one step.
        effect.Play();
        h.Frame(0.05f);
        sim.Advance(effects, 0.05f);
        Assert.True(sim.ParticleCount >= 5);
        // Switching the object off clears its particles at the next Advance, with no Frame between
        // and without waiting for their lifetimes to run out.
        effect.SceneObject.SetActive(false);
        sim.Advance(effects, 0.05f);
        Assert.Equal(0, sim.ParticleCount);
    }

    [Fact]
    public void Glowing_particles_are_drawn_in_their_own_colour_and_other_shapes_lit_as_before()
    {
        var (h, _, sim) = Fountain(e => { e.Color = new Color(1f, 0.85f, 0.3f); e.Glows = true; });
        using var _h = h;
        for (int i = 0; i < 3; i++) { h.Frame(0.02f); sim.Advance(h.Engine.Rendering.Effects, 0.02f); }
        var list = new DrawList();
        list.Add(MeshKind.Box, Matrix4x4.Identity, new Color(1f, 1f, 1f));
        // Paint appends its flakes to the same box list, after the lit box added by hand. That
        // order is why index 0 is read as the lit one and the rest as glowing; the total is 1 + 20
        // = 21.
        sim.Paint(list, new Vector3(0f, 2f, -5f));

        var boxes = list.Instances(MeshKind.Box).AsSpan(0, list.Count(MeshKind.Box));
        Assert.Equal(21, boxes.Length);
        // The shader tells the two apart by red: at most 1 for a lit shape, the mark added for a glowing one.
        Assert.Equal(1f, boxes[0].M41);
        foreach (var flake in boxes[1..])
            Assert.Equal((1f + DrawList.GlowMark, 0.85f, 0.3f), (flake.M41, flake.M42, flake.M43));
        // GLSL's step gives 1 from 4.0 upwards. GlowMark and this literal must therefore change
        // together: a marked red has to reach 4 whatever the particle's own red is, and an
        // unmarked one has to stay below it.
        Assert.Contains("step(4.0, fragColor.r)", LitShader.InstancedVertex(localLights: false));
    }

    [Fact]
    public void The_sky_keeps_its_colour_by_day_and_dims_warmer_as_the_sun_weakens()
    {
        var day = new Color(0.55f, 0.72f, 0.95f);
        // The colour comes back exactly unchanged at both 1.05 and 0.8, so a somewhat weaker sun
        // does not yet dim the sky and a strength above 1 does not brighten it.
        Assert.Equal(day, RaylibRenderer.SkyUnder(day, 1.05f));
        Assert.Equal(day, RaylibRenderer.SkyUnder(day, 0.8f));
        var dusk = RaylibRenderer.SkyUnder(day, 0.2f);
        var night = RaylibRenderer.SkyUnder(day, 0f);
        Assert.True(dusk.B < day.B && night.B < dusk.B, $"{day} {dusk} {night}");
        // The blue goes first: red keeps more of its share.
        Assert.True(dusk.R / dusk.B > day.R / day.B);
        Assert.True(night.B > 0.1f, "a night sky, not a black one");
    }

    [Fact]
    public void Both_instanced_programs_read_the_placement_from_one_fixed_slot_clear_of_the_mesh_attributes()
    {
        // The shadow pass and the lit pass draw the same meshes: a placement the linker put on the
        // normals' slot in one program left the normals stepping per instance in the other.
        const string Placement = "layout(location = 10) in mat4 instanceTransform;";
        // A mat4 attribute fills four locations in a row, here 10 to 13, so mesh attributes have
        // to stay out of that range. The match is on exact text: respacing the declaration in one
        // shader fails the test.
        foreach (var shader in new[] { LitShader.InstancedVertex(false), LitShader.InstancedVertex(true), LitShader.DepthInstancedVertex })
            Assert.Contains(Placement, shader);
    }

    /// <summary>
    /// Builds an effect that throws 20 nearly still particles at once and no more after that. Their
    /// 5 s lifetime outlasts the longest loop here, 150 * 0.02 = 3 s, so a particle missing from a
    /// test did not die of age. The harness passes to the caller, who must dispose it.
    /// </summary>
    private static (Harness H, ParticleEffect Fx, ParticleSimulator Sim) Fountain(Action<ParticleEmitter> setup)
    {
        var h = new Harness();
        h.LoadEmpty();
        var o = h.Engine.CreateObject("Fountain");
        var fx = o.Add<ParticleEffect>(e =>
        {
            e.Duration = 0.05f;
            e.Lifetime = 5f;
            e.Emitter = new ParticleEmitter { Burst = 20, Rate = 0, MaxParticles = 20, Speed = 0.01f, Spread = 180 };
            // The setup runs last, so a test can override the defaults above, as the homing test
            // does with speed and spread.
            setup(e.Emitter);
        });
        return (h, fx, new ParticleSimulator());
    }

    /// <summary>
    /// The point lies on +Z, so a pull gives a positive Z and a push a negative one. Multiplying by
    /// the sign of the strength lets one range serve both cases.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(-5f)]
    public void A_gravity_point_pulls_particles_in_or_pushes_them_out(float strength)
    {
        var (h, fx, sim) = Fountain(e => { e.UseGravityPoint = true; e.GravityPoint = new Vector3(0, 0, 10); e.GravityPointStrength = strength; });
        using var _ = h;
        for (int i = 0; i < 30; i++) { h.Frame(0.02f); sim.Advance(h.Engine.Rendering.Effects, 0.02f); }
        var cloud = sim.CloudOf(fx)!;
        // Assert.All passes on an empty list, so the count has to be checked first for the range
        // below to mean anything.
        Assert.Equal(20, cloud.Particles.Count);
        // 0.6 s at 5 m/s²: about 0.9 m toward (or away from) the point.
        Assert.All(cloud.Particles, p => Assert.InRange(p.Position.Z * MathF.Sign(strength), 0.7f, 1.1f));
    }

    [Fact]
    public void Homing_particles_steer_onto_the_target_and_end_there()
    {
        var (h, fx, sim) = Fountain(e =>
        {
            e.Speed = 4f;
            e.Spread = 25f;
            e.UseHomingTarget = true;
            e.HomingTarget = new Vector3(3, 0, 0); // off to the side of where they are thrown
            e.HomingStrength = 3f;
        });
        using var _ = h;
        // The nearest approach is gathered during the run, because the particles are gone by the
        // end and leave no position to measure.
        float closest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            h.Frame(0.02f);
            sim.Advance(h.Engine.Rendering.Effects, 0.02f);
            foreach (var p in sim.CloudOf(fx)?.Particles ?? []) closest = MathF.Min(closest, Vector3.Distance(p.Position, new Vector3(3, 0, 0)));
        }
        Assert.Empty(sim.CloudOf(fx)!.Particles);
        Assert.True(closest < 1f);
        Assert.True(fx.IsPlaying, "they ended by arriving, not by old age");
    }

    [Fact]
    public void Local_lights_pack_position_range_colour_and_cone_for_the_shader()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var lamp = h.Engine.CreateObject("Lamp");
        lamp.Position = new Vector3(1, 2, 3);
        lamp.Add<Light>(l => { l.Kind = LightKind.Point; l.Range = 6f; l.Color = new Color(1f, 0.5f, 0f); l.Intensity = 2f; });
        var spot = h.Engine.CreateObject("Spot");
        spot.Position = new Vector3(1, 2, 9);
        spot.EulerAngles = new Vector3(90, 0, 0);
        spot.Add<Light>(l => { l.Kind = LightKind.Spot; l.Range = 8f; l.SpotAngle = 60f; });
        var pos = new Vector4[8];
        var col = new Vector4[8];
        var dir = new Vector4[8];
        int n = RaylibRenderer.PackLocalLights(h.Engine, Vector3.Zero, new List<Light>(), pos, col, dir);
        Assert.Equal(2, n);
        // The fourth component of the position carries the light's range.
        Assert.Equal(new Vector4(1, 2, 3, 6), pos[0]);
        // The colour is multiplied by the intensity: (1, 0.5, 0) * 2 = (2, 1, 0). The -2 in the
        // last slot is below any cosine, so a cone comparison cannot exclude a direction from a
        // point light.
        Assert.Equal(new Vector4(2f, 1f, 0f, -2f), col[0]);
        // A spot stores the cosine of half its angle: 60 / 2 = 30 degrees, about 0.866.
        Assert.InRange(col[1].W, MathF.Cos(MathF.PI / 6) - 1e-4f, MathF.Cos(MathF.PI / 6) + 1e-4f);
        // A larger cosine is a smaller angle, so this slot holds an inner cone within the outer
        // one.
        Assert.True(dir[1].W > col[1].W);
        Assert.InRange(dir[1].Y, -1.001f, -0.999f);
    }

    /// <summary>
    /// A quarter of the 100 by 40 rectangle is 25 wide or 10 high. Horizontally, origin 1 starts at
    /// 10 + 100 - 25 = 85. Vertically, origin 0 is the edge with the larger y, at 20 + 40 - 10 =
    /// 50, and origin 1 keeps y at 20.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 10, 20, 25, 40)]
    [InlineData(FillMethod.Horizontal, 1, 85, 20, 25, 40)]
    [InlineData(FillMethod.Vertical, 0, 10, 50, 100, 10)]
    [InlineData(FillMethod.Vertical, 1, 10, 20, 100, 10)]
    public void Filled_images_cover_their_share_from_the_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = 0.25f };
        var part = UiPainter.FilledPart(image, new Rect(10, 20, 100, 40));
        Assert.Equal(new Rect(x, y, w, h), part);
    }

    [Fact]
    public void Every_key_the_game_can_ask_for_has_a_native_key() => Assert.Empty(RaylibInput.Unmapped());
}
