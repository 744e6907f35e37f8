using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Scenes;

/// <summary>
/// A landing zone: counts the crate falling into its trigger volume, lights its marking up,
/// and drops the crate again from above a moment later.
/// </summary>
public sealed class DemoLanding : Behaviour
{
    public RigidBody? Crate;
    public MeshRenderer? Marking;
    public Vector3 DropPoint = new(2.5f, 9f, 6f);
    public float DropAgainSeconds = 2.5f;
    public Color Idle = new(0.95f, 0.55f, 0.1f);
    public Color Lit = new(1f, 0.9f, 0.2f);

    public int Landings { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Crate is null || other.AttachedBody != Crate) return;
        Landings++;
        Marking?.SetColor(0, Lit);
        Invoke(nameof(Drop), DropAgainSeconds);
    }

    /// <summary>Puts the crate back above the zone, still, turning slowly.</summary>
    public void Drop()
    {
        Marking?.SetColor(0, Idle);
        if (Crate is null) return;
        Crate.SceneObject.Position = DropPoint;
        Crate.SceneObject.EulerAngles = new Vector3(0f, 25f * Landings, 0f);
        Crate.Velocity = Vector3.Zero;
        Crate.AngularVelocity = new Vector3(0f, 0.6f, 0f);
    }
}
