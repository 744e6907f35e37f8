using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Tests.Traffic;

/// <summary>The vehicle camera's views: chase behind the target, extra views fixed to it, the cycle by index.</summary>
public sealed class VehicleCameraTests : IDisposable
{
    private readonly TrafficFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(3, new[] { 1, 2, 3, 0, 1 })]
    [InlineData(0, new[] { 0, 0 })]
    public void Next_view_cycles_through_chase_and_every_extra_view(int extras, int[] expected)
    {
        var camera = _f.Scene.CreateObject("Camera").Add<VehicleCamera>();
        for (int i = 0; i < extras; i++) camera.extraViews.Add(_f.Scene.CreateObject($"View {i}"));
        var seen = new List<int>();
        foreach (var _ in expected) { camera.NextView(); seen.Add(camera.viewIndex); }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Chase_view_sits_behind_and_above_the_target_and_extra_views_ride_with_it()
    {
        var target = _f.Scene.CreateObject("Target");
        target.Position = new Vector3(5f, 0.5f, 5f);
        target.EulerAngles = new Vector3(0f, 90f, 0f);
        var bonnet = _f.Scene.CreateObject("Bonnet");
        bonnet.LocalPosition = new Vector3(0f, 1.3f, 1f);
        var camera = _f.Scene.CreateObject("Camera").Add<VehicleCamera>(c => { c.target = target; c.extraViews.Add(bonnet); });
        _f.Harness.Frame();
        var o = camera.SceneObject;
        Assert.True(o.Position.X < target.Position.X - 5f, $"at {o.Position}");
        Assert.True(o.Position.Y > target.Position.Y + 1.5f);
        Assert.True(Vector3.Dot(o.Forward, target.Forward) > 0.9f);

        camera.viewIndex = 1;
        _f.Harness.Frame();
        Assert.True(Vector3.Distance(o.Position, new Vector3(6f, 1.8f, 5f)) < 0.01f, $"at {o.Position}");
        // An index past the list falls back to the chase view.
        camera.viewIndex = 7;
        _f.Harness.Frame();
        Assert.True(o.Position.X < target.Position.X - 5f);
    }
}
