using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Rendering;

/// <summary>
/// Camera motion blur: while enabled on the main camera's object, the renderer blends the
/// previous picture into the new one. <see cref="Amount"/> is the previous picture's weight.
/// </summary>
public class MotionBlur : Behaviour
{
    private float _amount = 0.6f;

    /// <summary>Weight of the previous picture, kept in 0..0.95 (1 would freeze the picture).</summary>
    public float Amount
    {
        get => _amount;
        set => _amount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 0.95f);
    }

    /// <summary>The blur the renderer applies to a camera this frame, or 0.</summary>
    public static float ActiveAmount(Camera? camera)
    {
        if (camera is null || camera.IsDestroyed) return 0f;
        foreach (var b in camera.SceneObject.Behaviours)
            if (b is MotionBlur blur && blur.IsActiveAndEnabled) return blur.Amount;
        return 0f;
    }
}
