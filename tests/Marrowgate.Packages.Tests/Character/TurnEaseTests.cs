using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;

namespace Marrowgate.Packages.Tests.Character;

/// <summary>The hero swings round at full speed and settles onto his new heading instead of stopping dead.</summary>
public class TurnEaseTests
{
    [Fact]
    public void A_half_turn_runs_fast_then_slows_into_the_new_heading()
    {
        using var f = new HeroFixture();
        f.Harness.Frames(5);
        float Heading() => Placement.Yaw(f.Player.Forward);
        float start = Heading();
        f.Keys.Hold(Key.S); // about face
        var steps = new List<float>();
        float last = start;
        for (int i = 0; i < 40; i++)
        {
            f.Harness.Frame(0.02f);
            float now = Heading();
            steps.Add(MathF.Abs(Delta(now, last)));
            last = now;
        }
        float turned = MathF.Abs(Delta(last, start));
        Assert.True(turned > 179f, $"turned only {turned}°");
        // The first frames of a wide turn go at the full rate (600°/s, 12° a frame)...
        Assert.True(steps.Take(4).Max() > 11f, $"fastest early step {steps.Take(4).Max()}°");
        // ...and the last degrees come in smaller and smaller steps, not one jump to the heading.
        int settled = steps.FindLastIndex(s => s > 0f);
        Assert.True(settled > 0 && steps[settled] < 3f, $"last step {steps[settled]}°");
        var tail = steps.Skip(steps.FindIndex(s => s > 0f && s < 11f)).TakeWhile(s => s > 0f).ToList();
        Assert.True(tail.Count >= 3, "the turn settles over a few frames");
        // Each step smaller than the one before, bar the last fraction of a degree taken in one.
        for (int i = 1; i < tail.Count - 1; i++) Assert.True(tail[i] <= tail[i - 1] + 1e-3f, $"steps {string.Join(", ", tail)}");
        Assert.True(tail[^1] < 0.5f, $"steps {string.Join(", ", tail)}");
    }

    private static float Delta(float a, float b)
    {
        float d = (a - b) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
