/*
 * Runs the small visual effect components one at a time in a Harness and checks what they do to
 * the objects, lights and particle effects they are given. A test loads an empty scene, adds the
 * component with its settings made in the Add callback, steps frames or seconds where the effect
 * depends on time, and then reads the result from the affected object. Bad settings are tested as
 * well: the component has to leave its object alone and log a single message however many frames
 * pass.
 */
using System.Numerics;
using Marrowgate.Packages.Effects;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Packages.Tests.Effects;

public class EffectsTests
{
    /// <summary>
    /// Builds five trees at yaw 45 and returns their yaws after RandomYaw is added. No frame runs
    /// in between, so any turning has to happen as the component is added. Each call has its own
    /// Harness, so runs share nothing but the seed.
    /// </summary>
    private static float[] PlantYaws(int seed, bool randomize)
    {
        using var h = new Harness(seed: seed);
        h.LoadEmpty();
        var trees = Enumerable.Range(0, 5).Select(i =>
        {
            var t = h.Engine.CreateObject($"Tree {i}");
            t.EulerAngles = new Vector3(0, 45, 0);
            return t;
        }).ToList();
        h.Engine.CreateObject("Forest").Add<RandomYaw>(r => { r.Targets.AddRange(trees); r.RandomizeOnEnable = randomize; });
        return trees.Select(t => t.EulerAngles.Y).ToArray();
    }

    [Fact]
    public void Trees_get_random_headings_that_repeat_with_the_seed_and_the_switch_keeps_them()
    {
        var a = PlantYaws(7, true);
        var b = PlantYaws(7, true);
        var c = PlantYaws(8, true);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.True(a.Distinct().Count() == a.Length);
        Assert.All(a, y => Assert.InRange(y, 0f, 360f));
        // With the switch off the planted 45 degrees must survive; the narrow band only allows for
        // rounding in the angle conversion.
        Assert.All(PlantYaws(7, false), y => Assert.InRange(y, 44.99f, 45.01f));
    }

    [Fact]
    public void A_spinner_turns_on_game_time_and_holds_at_time_scale_0()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var sign = h.Engine.CreateObject("Sign");
        var spin = sign.Add<Spinner>(s => { s.Axis = Vector3.UnitY; s.DegreesPerSecond = 90f; });
        h.Seconds(1f);
        Assert.InRange(Placement.Yaw(sign.Forward), 89f, 91f);
        // At scale 0 sixty frames add no game time, so the sign must stay at the 90 degrees it
        // reached in its first second.
        h.Engine.Clock.TimeScale = 0f;
        h.Frames(60);
        Assert.InRange(Placement.Yaw(sign.Forward), 89f, 91f);
        h.Engine.Clock.TimeScale = 2f;
        h.Frames(30); // half a second of real time is a second of game time
        Assert.InRange(Placement.Yaw(sign.Forward), 179f, 181f);
        // Turned has to agree with the heading: 90 degrees from the first second, none while
        // stopped, and 90 more at double speed.
        Assert.InRange(spin.Turned, 179f, 181f);
    }

    [Fact]
    public void A_spinner_with_a_speed_that_is_not_a_number_stays_put_and_logs_once()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var o = h.Engine.CreateObject("Sign");
        o.EulerAngles = new Vector3(0, 30, 0);
        o.Add<Spinner>(s => s.DegreesPerSecond = float.NaN);
        h.Seconds(1f);
        Assert.InRange(Placement.Yaw(o.Forward), 29.9f, 30.1f);
        // A whole second of frames passes, yet exactly one entry may mention it.
        Assert.Single(h.Log.Entries, e => e.Message.Contains("Spinner") && e.Message.Contains("stays put"));
    }

    [Fact]
    public void A_light_follows_its_looping_curve()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var lamp = h.Engine.CreateObject("Lamp");
        var light = lamp.Add<Light>(l => { l.Kind = LightKind.Point; l.Intensity = 5f; });
        var curve = lamp.Add<LightCurve>(c =>
        {
            c.Period = 2f;
            c.Intensity = 2f;
            c.Keys.AddRange([new CurveKey(0f, 0f), new CurveKey(0.5f, 1f)]);
        });
        // Key times are shares of the loop, not seconds. 0.25 lies halfway between the keys at 0
        // and 0.5, so the value is halfway between 0 and 1; 1.25 wraps round to 0.25 and gives the
        // same.
        Assert.Equal(0.5f, curve.Evaluate(0.25f));
        Assert.Equal(0.5f, curve.Evaluate(0.75f)); // back down to the first key across the loop
        Assert.Equal(0.5f, curve.Evaluate(1.25f));
        h.Seconds(1f, 0.02f); // half the period: the peak
        // The light gets the curve value times the Intensity factor, here 1 * 2. One 0.02 step
        // moves a 2 second loop by 0.01, which changes the light by 0.04, so the band leaves room
        // for a step or two.
        Assert.InRange(light.Intensity, 1.9f, 2.0f);
        h.Seconds(1f, 0.02f); // a whole period: back at the start
        Assert.InRange(light.Intensity, 0f, 0.1f);
    }

    [Theory]
    [InlineData(0, 2f, "curve is empty")]
    [InlineData(2, 0f, "period 0")]
    [InlineData(2, float.NaN, "period NaN")]
    public void A_light_curve_with_no_keys_or_no_period_leaves_the_light_alone(int keys, float period, string logged)
    {
        using var h = new Harness();
        h.LoadEmpty();
        var lamp = h.Engine.CreateObject("Lamp");
        var light = lamp.Add<Light>(l => l.Intensity = 3f);
        lamp.Add<LightCurve>(c =>
        {
            c.Period = period;
            // In the two period cases this adds valid keys (0, 0) and (0.5, 1), so only the period
            // can be what stops the curve.
            for (int i = 0; i < keys; i++) c.Keys.Add(new CurveKey(i * 0.5f, i));
        });
        h.Seconds(1f);
        Assert.Equal(3f, light.Intensity);
        Assert.Single(h.Log.Entries, e => e.Message.Contains("LightCurve") && e.Message.Contains(logged));
    }

    [Fact]
    public void Effects_under_a_starter_play_on_creation_even_when_set_not_to_play_on_enable()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var root = h.Engine.CreateObject("Fireworks");
        var a = root.CreateChild("A").Add<ParticleEffect>(e => { e.PlayOnEnable = false; e.Loop = true; });
        var b = root.CreateChild("B").Add<ParticleEffect>(e => { e.PlayOnEnable = false; e.Loop = true; });
        // Added after both children exist. The asserts follow without a frame, so the effects must
        // already be playing once Add returns.
        var starter = root.Add<PlayOnCreate>();
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.Equal(2, starter.Started);
    }

    [Fact]
    public void Gravity_and_homing_points_hand_their_position_to_the_effects_and_take_it_back_when_disabled()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var fx = h.Engine.CreateObject("Sparks").Add<ParticleEffect>();
        var well = h.Engine.CreateObject("Well");
        well.Position = new Vector3(1, 2, 3);
        var gravity = well.Add<GravityPoint>(g => { g.Effects.Add(fx); g.Strength = -4f; });
        var vent = h.Engine.CreateObject("Vent");
        var homing = vent.Add<HomingPoint>(p => p.Effects.Add(fx));
        h.Frame();
        Assert.True(fx.Emitter.UseGravityPoint);
        Assert.Equal(new Vector3(1, 2, 3), fx.Emitter.GravityPoint);
        Assert.Equal(-4f, fx.Emitter.GravityPointStrength);
        // Moving the vent and stepping one frame shows that the position is passed on again as the
        // object moves, not just once at the start.
        vent.Position = new Vector3(5, 0, 0);
        h.Frame();
        Assert.True(fx.Emitter.UseHomingTarget);
        Assert.Equal(new Vector3(5, 0, 0), fx.Emitter.HomingTarget);
        gravity.Enabled = false;
        homing.Enabled = false;
        // Read without another frame: disabling alone has to clear the flags, or the effect would
        // go on being pulled to a point that is switched off.
        Assert.False(fx.Emitter.UseGravityPoint);
        Assert.False(fx.Emitter.UseHomingTarget);
    }

    [Fact]
    public void A_screen_capture_is_asked_of_the_host_and_the_image_shows_the_texture()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var frame = h.Engine.CreateObject("Photo");
        frame.Add<Canvas>();
        var image = frame.Add<Image>();
        var capture = frame.Add<ScreenToTexture>(c => c.TextureName = "Snapshot");
        capture.Capture();
        Assert.Equal("Snapshot", image.Sprite);
        var screen = h.Engine.Rendering.Screen;
        Assert.Contains(new TextureCaptureRequest("Snapshot"), screen.History);
        // A texture capture waits in its own queue, so the general request queue stays empty.
        Assert.Single(screen.PendingTextureCaptures);
        Assert.Empty(screen.PendingRequests);
    }
}
