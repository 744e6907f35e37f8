/*
 * Offsets camTransform by a random vector of up to shakeAmount each frame while shakeDuration is
 * positive, then holds it at originalPos. Setting shakeDuration starts a shake; with
 * decreaseFactor 2, a duration of 1 lasts half a second.
 */
using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Player;

/// <summary>Shakes an object about its rest position while <see cref="shakeDuration"/> lasts.</summary>
public class CamShake : Behaviour
{
    public SceneObject? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    protected override void OnCreate() => camTransform ??= SceneObject;

    protected override void OnEnable()
    {
        // Re-read at each enable; OnUpdate overwrites LocalPosition even when idle, so moves made
        // in between are lost.
        if (camTransform is not null) originalPos = camTransform.LocalPosition;
    }

    protected override void OnUpdate()
    {
        if (camTransform is null || camTransform.IsDestroyed) return;
        if (shakeDuration > 0f)
        {
            camTransform.LocalPosition = originalPos + Random.InsideUnitSphere() * shakeAmount;
            shakeDuration -= Time.Delta * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            camTransform.LocalPosition = originalPos;
        }
    }
}
