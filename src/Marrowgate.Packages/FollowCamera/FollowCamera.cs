using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.FollowCamera;

/// <summary>
/// Third-person orbit camera that follows the hero on foot.
/// (Surface agreed with the game; the behaviour is filled in by the character kit.)
/// </summary>
public class FollowCamera : Behaviour
{
    /// <summary>The live camera; set on creation, cleared when it goes away.</summary>
    public static FollowCamera? instance;

    public SceneObject? target;

    /// <summary>x: sideways shift, y: pivot height above the target (1.7 on foot, 2.2 swimming).</summary>
    public Vector3 targetOffset = new(0f, 1.7f, 0f);

    /// <summary>Added to the field of view, eased in and out.</summary>
    public float deltaFOV;

    /// <summary>Lowest and highest pitch in degrees.</summary>
    public float yMinLimit = -40f;
    public float yMaxLimit = 80f;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
