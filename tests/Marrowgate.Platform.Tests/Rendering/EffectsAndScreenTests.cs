/*
 * Checks the state the rendering side keeps for particle effects, polylines and the screen,
 * without drawing anything. Effects are advanced by running harness time and then asked whether
 * they emit or play; polylines are changed directly. Screen requests wait in a queue until the
 * host takes them.
 */
using System.Numerics;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Platform.Tests.Rendering;

public class EffectsAndScreenTests
{
    [Fact]
    public void An_effect_plays_on_enable_emits_for_its_duration_and_lives_until_its_particles_die()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var fx = h.Engine.CreateObject("Blood").Add<ParticleEffect>(e => { e.Duration = 0.5f; e.Lifetime = 0.5f; });
        Assert.True(fx.IsPlaying);

        // At 0.6 s emission has ended, but particles born just before 0.5 s live until about 1.0
        // s. The effect therefore still plays here and is finished at 1.1 s.
        h.Seconds(0.6f);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        h.Seconds(0.5f);
        Assert.False(fx.IsPlaying);

        fx.Play();
        Assert.True(fx.IsEmitting);
        // Clearing drops the living particles too, so playing ends at once instead of after their
        // lifetime.
        fx.Stop(clear: true);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_looping_effect_keeps_emitting_and_game_time_0_holds_it()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var fx = h.Engine.CreateObject("Fire").Add<ParticleEffect>(e => { e.Duration = 0.5f; e.Loop = true; });
        // Two seconds are four durations of 0.5, so without looping emission would be long over.
        h.Seconds(2f);
        Assert.True(fx.IsEmitting);

        var once = h.Engine.CreateObject("Spark").Add<ParticleEffect>(e => { e.Duration = 0.1f; e.Lifetime = 0.1f; });
        // Set after the effect has started, so it shows that a running effect is held: the frames
        // go on but its playback time hardly moves.
        h.Engine.Clock.TimeScale = 0f;
        h.Frames(30);
        Assert.True(once.IsEmitting);
        Assert.True(once.PlaybackTime < 0.02f);
    }

    [Fact]
    public void An_effect_set_to_destroy_removes_its_object_when_done()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var fx = h.Engine.CreateObject("Explosion").Add<ParticleEffect>(e =>
        {
            e.Duration = 0.1f; e.Lifetime = 0.1f; e.EndAction = EffectEndAction.Destroy;
        });
        // Emission and particle lifetime add up to 0.2 s, so the object is due for removal before
        // 0.3 s. The list of effects must be empty too, or it would keep a destroyed entry.
        h.Seconds(0.3f);
        Assert.True(fx.SceneObject.IsDestroyed);
        Assert.Empty(h.Engine.Rendering.Effects);
    }

    [Fact]
    public void Polyline_point_count_grows_and_shrinks_and_replacing_points_sets_the_count()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var line = h.Engine.CreateObject("MapLine").Add<PolylineRenderer>();
        line.PointCount = 2;
        line.SetPoint(1, new Vector3(1, 0, 0));
        // Growing repeats the last point instead of adding zeros, so the new third point is also
        // (1, 0, 0) and the line does not jump back to the origin.
        line.PointCount = 3;
        Assert.Equal([Vector3.Zero, Vector3.UnitX, Vector3.UnitX], line.Points);

        line.SetPoints([new Vector3(5, 0, 0)]);
        Assert.Equal(1, line.PointCount);
        line.SetPoints(Array.Empty<Vector3>());
        Assert.Equal(0, line.PointCount);
        // A line without points stays registered, so it can be given new ones later.
        Assert.Contains(line, h.Engine.Rendering.Polylines);
    }

    [Fact]
    public void Resolution_and_capture_requests_queue_for_the_host_and_the_size_follows_at_once()
    {
        using var h = new Harness();
        var screen = h.Engine.Rendering.Screen;
        Assert.Equal((1280, 720, false), (screen.Width, screen.Height, screen.IsFullScreen));

        screen.SetResolution(screen.DisplayWidth, screen.DisplayHeight, fullScreen: true);
        screen.Capture("screenshot3.png");
        // The reported size changes before the host has handled the request, so code reading it
        // straight after the call sees the new values.
        Assert.Equal((1920, 1080, true), (screen.Width, screen.Height, screen.IsFullScreen));

        // Taking the requests hands them over in the order made and empties the queue, while
        // History keeps both.
        var taken = screen.TakeRequests();
        Assert.Equal([new ResolutionRequest(1920, 1080, true), new CaptureRequest("screenshot3.png")], taken);
        Assert.Empty(screen.PendingRequests);
        Assert.Equal(2, screen.History.Count);
        // A width of zero is refused with an exception instead of being queued.
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetResolution(0, 720, false));
    }
}
