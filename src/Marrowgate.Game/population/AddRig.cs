/*
 * OnStart stores the resting pose, a vehicle's touch adds a temporary body, and OnUpdate restores
 * the pose once the renderer is out of sight. The trig flag links the two: the touch sets it and
 * the reset clears it.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Population;

/// <summary>A knockable prop: a car's touch makes it loose for 4 s; it is put back once nobody sees it.</summary>
public class AddRig : Behaviour
{
    public Vector3 pos;
    public Quaternion rot = Quaternion.Identity;
    public MeshRenderer? rend;
    public bool trig;

    protected override void OnStart()
    {
        pos = SceneObject.Position;
        rot = SceneObject.Rotation;
        rend ??= Get<MeshRenderer>() ?? GetInChildren<MeshRenderer>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A body already present means the prop is loose, so a second touch adds none.
        if (other.Tag != "Vehicle" || Get<RigidBody>() is not null) return;
        var body = SceneObject.Add<RigidBody>(b => b.Mass = 5f);
        Destroy(body, 4f);
        trig = true;
    }

    protected override void OnUpdate()
    {
        // With no renderer the prop counts as unseen and resets at the next update.
        if (!trig || rend is { IsVisible: true }) return;
        if (Get<RigidBody>() is { } body) Destroy(body);
        SceneObject.SetPositionAndRotation(pos, rot);
        trig = false;
    }
}
