using System.Numerics;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Scenes.Ranch;
using Marrowgate.Game.Vehicles;
using Marrowgate.Packages.Horse;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Tests.Vehicles;

/// <summary>The ranch horse drawn from its shapes: coats reach every coat part, the reins meet the handles, the legs bend and blend.</summary>
public sealed class HorseLooksTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly HorseController _horse;

    public HorseLooksTests()
    {
        _h.Load(SideScenes.Horse, s => { SideScenes.BuildHorse(s); RanchContent.Build(s); });
        _h.Frames(3);
        _horse = _h.Engine.FindFirst<HorseController>()!;
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_horse_is_drawn_from_shared_shapes_and_a_new_coat_reaches_body_and_every_leg_part()
    {
        Assert.Empty(_h.Log.Errors);
        var o = _horse.SceneObject;
        var renderers = o.GetAllInChildren<MeshRenderer>().ToList();
        Assert.All(renderers, r => Assert.Equal(MeshKind.Shape, r.Mesh));
        foreach (var shape in new[] { HorseShapes.Shapes.Body, HorseShapes.Shapes.Mane, HorseShapes.Shapes.Saddle, HorseShapes.Shapes.Bridle, HorseShapes.Shapes.Hoof })
            Assert.Contains(renderers, r => r.Shape == shape);
        var appearance = o.Get<HorseAppearance>()!;
        Assert.Equal(9, appearance.HorseMesh.Length); // the body, and each leg's upper and lower parts

        o.Get<HorseCoat>()!.Next();
        var coat = appearance.HorseSkins[1];
        Assert.All(appearance.HorseMesh, p => Assert.Same(coat, p!.Get<MeshRenderer>()!.Material));
        // The saddle and hooves keep their own colours.
        Assert.NotEqual(coat!.Color, appearance.MountMesh[0]!.Get<MeshRenderer>()!.Material!.Color);
    }

    [Fact]
    public void Each_rein_runs_from_the_bit_to_its_handle_wherever_the_handle_is()
    {
        var o = _horse.SceneObject;
        var handle = o.FindChild("Rein Handle L")!;
        handle.Position += new Vector3(0.1f, -0.2f, -0.15f); // where a rider's hand might pull it
        _h.Frames(1);
        var rein = o.FindChild("Rein L")!;
        var bit = o.FindChild("Barrel")!.FindChild("Bit L")!;
        // The rein's mesh runs one unit along its +Z: stretched, its far end is at the handle.
        var end = Vector3.Transform(Vector3.UnitZ, rein.LocalToWorld);
        Assert.True(Vector3.Distance(bit.Position, rein.Position) < 1e-3f);
        Assert.True(Vector3.Distance(handle.Position, end) < 0.02f, $"rein ends at {end}, handle at {handle.Position}");
    }

    [Fact]
    public void At_a_trot_the_knees_fold_and_a_change_of_gait_moves_the_legs_without_a_jump()
    {
        var o = _horse.SceneObject;
        var animator = o.Get<Animator>()!;
        _horse.Enabled = false; // the gait is ours to set, not the riding's
        var knee = o.FindChild("Leg Front L")!.FindChild("Knee")!;
        var hip = o.FindChild("Leg Front L")!;
        animator.SetInteger("Gait", (int)HorseGait.Trot);
        float largestFold = 0f, lastHip = Angle(hip), largestStep = 0f;
        for (int i = 0; i < 60; i++)
        {
            _h.Frame(1f / 60f);
            largestFold = MathF.Max(largestFold, Angle(knee));
            largestStep = MathF.Max(largestStep, MathF.Abs(Angle(hip) - lastHip));
            lastHip = Angle(hip);
        }
        Assert.True(largestFold > 20f, $"the knee folded at most {largestFold}°");
        // Stopping mid-stride: the legs ease back to standing instead of snapping straight.
        animator.SetInteger("Gait", (int)HorseGait.Idle);
        for (int i = 0; i < 20; i++)
        {
            _h.Frame(1f / 60f);
            largestStep = MathF.Max(largestStep, MathF.Abs(Angle(hip) - lastHip));
            lastHip = Angle(hip);
        }
        Assert.True(largestStep < 12f, $"a leg jumped {largestStep}° in one frame");
        Assert.True(MathF.Abs(Angle(hip)) < 0.5f && MathF.Abs(Angle(knee)) < 0.5f, "standing again after the fade");
    }

    private static float Angle(Platform.Core.SceneObject leg)
    {
        var q = leg.LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
    }
}
