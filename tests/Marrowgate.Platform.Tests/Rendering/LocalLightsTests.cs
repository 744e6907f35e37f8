/*
 * Exercises two rendering features on a headless harness: choosing the local lights that matter
 * most at an eye point, and queueing captures of the screen to named textures. Each test loads an
 * empty scene into a harness of its own and calls the rendering service directly. No frame is run,
 * so the results come straight from the calls.
 */
using System.Numerics;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Platform.Tests.Rendering;

public class LocalLightsTests
{
    [Fact]
    public void The_nearest_reaching_point_and_spot_lights_are_picked_nearest_first()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var sun = h.Engine.CreateObject("Sun").Add<Light>();
        Light Lamp(string name, float x, float range = 5f, LightKind kind = LightKind.Point, float intensity = 1f)
        {
            var o = h.Engine.CreateObject(name);
            o.Position = new Vector3(x, 0, 0);
            return o.Add<Light>(l => { l.Kind = kind; l.Range = range; l.Intensity = intensity; });
        }
        // These stand at x = 10, 20 up to 120 with range 5, so seen from the origin their reach
        // starts at 5, 15, 25 and so on.
        var lamps = Enumerable.Range(0, 12).Select(i => Lamp($"Lamp {i}", 10f + i * 10f)).ToList();
        // Reach starts at 25 - 5 = 20, which places the spot between lamp 1 at 15 and lamp 2 at
        // 25.
        var spot = Lamp("Spot", 25f, kind: LightKind.Spot);
        // Far off, but so wide it reaches the eye first.
        var flood = Lamp("Flood", 200f, range: 250f);
        // This lamp and the next two stand closer than any other, so only the rules on intensity,
        // range and enabled state can keep them out.
        Lamp("Dark", 1f, intensity: 0f);
        Lamp("No range", 1f, range: 0f);
        var off = Lamp("Off", 2f);
        off.Enabled = false;

        var picked = new List<Light>();
        int n = h.Engine.Rendering.NearestLocalLights(Vector3.Zero, 8, picked);
        Assert.Equal(8, n);
        Assert.Equal(flood, picked[0]);
        // The flood takes one of the eight places, which leaves seven for the spot and lamps 0 to
        // 5; the limit cuts off lamps 6 to 11.
        Assert.Equal([lamps[0], lamps[1], spot, lamps[2], lamps[3], lamps[4], lamps[5]], picked.Skip(1));
        Assert.DoesNotContain(sun, picked);

        // The list still holds eight lights here, so finding it empty afterwards shows that the
        // call clears it even when asked for none.
        Assert.Equal(0, h.Engine.Rendering.NearestLocalLights(Vector3.Zero, 0, picked));
        Assert.Empty(picked);
    }

    [Fact]
    public void Texture_captures_are_recorded_apart_from_the_window_requests_and_headless_the_queue_stays_bounded()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var screen = h.Engine.Rendering.Screen;
        screen.CaptureToTexture("Photo");
        Assert.Empty(screen.PendingRequests);
        // Taking the captures empties the pending queue, while the history keeps its own record of
        // the request.
        Assert.Equal([new TextureCaptureRequest("Photo")], screen.TakeTextureCaptures());
        Assert.Empty(screen.PendingTextureCaptures);
        Assert.Contains(new TextureCaptureRequest("Photo"), screen.History);
        // Nothing takes these requests, so the queue is cut to 32 and the newest one must still be
        // in it.
        for (int i = 0; i < 100; i++) screen.CaptureToTexture($"Frame {i}");
        Assert.Equal(32, screen.PendingTextureCaptures.Count);
        Assert.Equal(new TextureCaptureRequest("Frame 99"), screen.PendingTextureCaptures.Last());
        Assert.Throws<ArgumentException>(() => screen.CaptureToTexture(" "));
    }
}
