/*
 * Checks how ShadowFit places the sun's shadow box over the part of the view near the camera, and
 * when the shadow pass and the surface detail are switched on. The fit tests build boxes from a
 * fixed eye point and examine their matrices, radius and Holds answers; the switch tests call
 * static functions and search the generated shader text. AssertInBox ties the two ways of asking
 * whether a point is inside: the projected coordinates and Holds must agree.
 */
using System.Numerics;
using Marrowgate.Desktop.Window;

namespace Marrowgate.Desktop.Tests;

public sealed class ShadowTests
{
    private static readonly Vector3 Eye = new(300f, 21f, 310f);

    /// <summary>
    /// Each row is a camera direction, then the direction sunlight travels. Neither is unit length,
    /// so the test normalises both. The last view looks almost straight down.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Views() => new()
    {
        { new Vector3(0f, -0.1f, 1f), new Vector3(0.3f, -1f, 0.4f) },
        { new Vector3(1f, -0.6f, 0.2f), new Vector3(-0.5f, -0.4f, 0.1f) },
        { new Vector3(-0.3f, 0.2f, -1f), new Vector3(0.05f, -1f, 0.02f) },
        { new Vector3(0f, -1f, 0.001f), new Vector3(0.8f, -0.25f, -0.3f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_suns_box_holds_the_near_part_of_the_view_and_the_casters_above_it_toward_the_sun(Vector3 forward, Vector3 sun)
    {
        float fov = 60f, aspect = 16f / 9f, distance = RaylibRenderer.ShadowDistance;
        var fit = new ShadowFit(Eye, forward, fov, aspect, distance, sun, ShadowMap.Size);
        var f = Vector3.Normalize(forward);
        // Looking nearly straight down makes UnitY almost parallel to f and their cross product
        // close to zero, so UnitZ stands in as the reference there.
        var right = Vector3.Normalize(Vector3.Cross(MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY, f));
        var up = Vector3.Cross(f, right);
        // Dividing by 360 rather than 180 gives half the field of view in radians: 60 degrees
        // yields tan 30, about 0.577.
        float tan = MathF.Tan(fov * MathF.PI / 360f);
        var toSun = -Vector3.Normalize(sun);
        foreach (float d in new[] { 0.5f, distance * 0.5f, distance })
            foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, 0f) })
            {
                // A corner of the view's cross-section at depth d: with this lens it lies about
                // 0.577 d up or down and 1.026 d sideways; (0, 0) is the centre.
                var p = Eye + f * d + right * (sx * d * tan * aspect) + up * (sy * d * tan);
                AssertInBox(fit, p);
                // A roof 100 m up the sun's ray from a point in view still casts onto it.
                AssertInBox(fit, p + toSun * 100f);
            }
        // Well past the near part, nothing is drawn into the map for it.
        Assert.False(fit.Holds(Eye + f * (distance * 4f), 1f));
    }

    private static void AssertInBox(in ShadowFit fit, Vector3 p)
    {
        // Transform does not divide by w, so these ranges suit a parallel projection: x and y run
        // from -1 to 1, depth from 0 to 1.
        var c = Vector3.Transform(p, fit.ViewProjection);
        Assert.InRange(c.X, -1f, 1f);
        Assert.InRange(c.Y, -1f, 1f);
        Assert.InRange(c.Z, 0f, 1f);
        Assert.True(fit.Holds(p, 0.1f));
    }

    [Fact]
    public void Turning_the_camera_keeps_the_box_size_and_moving_it_shifts_the_box_by_whole_texels_so_edges_hold_still()
    {
        var sun = new Vector3(0.3f, -1f, 0.4f);
        var a = new ShadowFit(Eye, Vector3.UnitZ, 60f, 16f / 9f, 55f, sun, ShadowMap.Size);
        var b = new ShadowFit(Eye, new Vector3(1f, -0.3f, -0.5f), 60f, 16f / 9f, 55f, sun, ShadowMap.Size);
        Assert.Equal(a.Radius, b.Radius, 3);
        var c = new ShadowFit(Eye + new Vector3(0.37f, 0f, 1.21f), Vector3.UnitZ, 60f, 16f / 9f, 55f, sun, ShadowMap.Size);
        // The box's offset (the projection's translation) in texels: a whole number for each.
        foreach (var fit in new[] { a, c })
        {
            // M41 shifts x in clip units, and the clip range of 2 spans ShadowMap.Size texels,
            // hence the factor of Size / 2.
            float texels = -fit.Projection.M41 * ShadowMap.Size / 2f;
            Assert.Equal(MathF.Round(texels), texels, 1);
        }
    }

    [Fact]
    public void The_shadow_pass_is_skipped_when_switched_off_or_when_the_sun_is_down()
    {
        var noon = new Vector3(0.3f, -1f, 0.4f);
        var white = Vector3.One;
        Assert.True(RaylibRenderer.ShadowPassRuns(true, noon, white));
        Assert.False(RaylibRenderer.ShadowPassRuns(false, noon, white));
        // Y is positive, so the light would travel upward.
        Assert.False(RaylibRenderer.ShadowPassRuns(true, new Vector3(0.3f, 0.2f, 0.4f), white));   // below the horizon
        Assert.False(RaylibRenderer.ShadowPassRuns(true, noon, Vector3.Zero));                     // no sunlight
    }

    [Fact]
    public void Detail_patterns_are_skipped_in_the_shader_when_switched_off()
    {
        Assert.Equal(0f, RaylibRenderer.DetailUniform(false));
        Assert.Equal(1f, RaylibRenderer.DetailUniform(true));
        // The atlas code is only in the program the Detail switch picks (a branch would still cost every pixel).
        Assert.Contains("#define DETAIL", LitShader.Fragment(detail: true));
        Assert.DoesNotContain("#define DETAIL", LitShader.Fragment(detail: false));
        Assert.DoesNotContain("#define DETAIL", LitShader.Fragment(water: true));
        Assert.Contains("uniform float detail;", LitShader.Fragment(detail: true));
        Assert.Contains("float near = detail *", LitShader.Fragment(detail: true));
        Assert.Contains("if (near > 0.0", LitShader.Fragment(detail: true));
    }
}
