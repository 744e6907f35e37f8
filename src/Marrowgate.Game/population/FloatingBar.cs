using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Population;

/// <summary>Draws a health image's fill in the world: a bar over a head that shrinks from the right and faces the camera.</summary>
public class FloatingBar : Behaviour
{
    public Image? source;
    public SceneObject? fill;
    public float width = 1f;

    protected override void OnLateUpdate()
    {
        if (Engine.Rendering.MainCamera is { } camera)
        {
            var toCamera = camera.SceneObject.Position - SceneObject.Position;
            toCamera.Y = 0f;
            if (toCamera.LengthSquared() > 1e-6f) SceneObject.Rotation = Placement.LookRotation(-toCamera);
        }
        if (source is null || fill is null) return;
        float f = Math.Clamp(source.FillAmount, 0f, 1f);
        var s = fill.LocalScale;
        fill.LocalScale = new Vector3(MathF.Max(0.0001f, width * f), s.Y, s.Z);
        fill.LocalPosition = fill.LocalPosition with { X = -width * (1f - f) / 2f };
    }
}
