using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Population;

/// <summary>Sparks where the player's vehicle strikes the ground, props or barriers at 3 units a second or more; one lives at a time.</summary>
public class ColCalculate : Behaviour
{
    public const float SparkSpeed = 3f;
    public const int PropLayer = 10, BarrierLayer = 13;

    public SceneObject? spark;
    public RigidBody? rig;
    public SceneObject? sparkclone;
    public Vector3 pos;
    public List<SceneObject> destroyparticle = new();

    [NotCopied] private VehicleComponent? _vehicle;

    protected override void OnStart()
    {
        rig = Get<RigidBody>();
        _vehicle = Get<VehicleComponent>() ?? GetInParent<VehicleComponent>();
    }

    protected override void OnContact(Contact contact)
    {
        if (_vehicle is not { IsPlayerDriven: true } || spark is null) return;
        // The speed the vehicle had just before it struck.
        if (contact.Velocity.Length() < SparkSpeed) return;
        int layer = contact.OtherObject.Layer;
        if (layer != 0 && layer != PropLayer && layer != BarrierLayer) return;
        pos = contact.Point;
        sparkclone = Engine.Spawn(spark, pos, Quaternion.Identity);
        destroyparticle.Add(sparkclone);
    }

    protected override void OnUpdate()
    {
        if (destroyparticle.Count <= 1) return;
        for (int i = 0; i < destroyparticle.Count - 1; i++) Destroy(destroyparticle[i]);
        destroyparticle.RemoveRange(0, destroyparticle.Count - 1);
    }
}
