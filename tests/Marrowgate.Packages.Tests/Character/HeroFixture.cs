/*
 * Gives the character and camera tests a ready scene. The constructor loads an empty scene,
 * connects the scripted keys, builds ground, camera and hero, and runs three frames, so a test
 * starts with components that have already been updated. A test then feeds Keys, may add water or
 * swap the controls, and advances time through Harness. Disposing the fixture ends the harness, so
 * each test should hold it in a using.
 */
using System.Numerics;
using Marrowgate.Packages.Character;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Tests.Character;

/// <summary>
/// A flat ground, a main camera and a hero built as the game builds him: capsule and body on
/// "Player", a humanoid body child with an animator, movement and the input driver. Seams are
/// cleared on both ends so no test leaks into the next.
/// </summary>
internal sealed class HeroFixture : IDisposable
{
    public readonly Harness Harness = new();
    public readonly ScriptedInput Keys = new();
    public readonly SceneObject Player;
    public readonly SceneObject Body;
    public readonly SceneObject CameraObject;
    public readonly Camera Camera;
    public readonly CharacterMovement Movement;
    public readonly CharacterUserInput Driver;
    public readonly Animator Animator;
    public readonly RigidBody Rigid;

    public HeroFixture(bool withRig = true, Vector3? start = null)
    {
        // Has to come first, because every object below is created through the engine of this
        // loaded harness.
        Harness.LoadEmpty();
        Engine.Input.Source = Keys;

        var ground = Engine.CreateObject("Ground");
        // The box is 1 thick, so a centre at -0.5 puts its top at height 0. The hero starts 0.02
        // above it and not inside it.
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));

        CameraObject = Engine.CreateObject("Main Camera");
        CameraObject.Tag = Camera.MainCameraTag;
        CameraObject.Position = new Vector3(0f, 3f, -6f);
        Camera = CameraObject.Add<Camera>();

        Player = Engine.CreateObject("Player");
        Player.Tag = "Player";
        Player.Position = start ?? new Vector3(0f, 0.02f, 0f);
        // A height of 1.8 centred at 0.9 puts the capsule's foot at the object's origin, so
        // Player.Position is the point between his feet.
        Player.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        Rigid = Player.Add<RigidBody>(b => { b.Mass = 70f; b.Friction = 0f; });
        var target = Player.CreateChild("Target");
        target.Tag = "Target";
        // The 0.3 box is centred at 1.1, so it covers heights from 0.95 to 1.25 above his feet.
        target.LocalPosition = new Vector3(0f, 1.1f, 0f);
        target.Add<BoxCollider>(c => c.Size = new Vector3(0.3f, 0.3f, 0.3f));
        Body = Player.CreateChild("Durid Low (1)");
        if (withRig) HumanoidRig.Build(Body);
        Animator = Body.Add<Animator>(a => a.Set = CharacterAnimations.Create("Hero"));
        Movement = Player.Add<CharacterMovement>();
        Driver = Player.Add<CharacterUserInput>();
        Harness.Frames(3);
    }

    public Engine Engine => Harness.Engine;

    /// <summary>
    /// Replaces the controls in a static seam, so everything that reads PlayerSeams sees them, not
    /// just this hero. The returned object lets a test change the mode later.
    /// </summary>
    public FakeControls UseControls(InputMode mode)
    {
        var c = new FakeControls { Mode = mode };
        PlayerSeams.Controls = c;
        return c;
    }

    /// <summary>
    /// Makes a trigger box, so bodies pass into it. The surface is centre.Y plus half of size.Y: a
    /// centre at -2 with a height of 10 puts it at 3.
    /// </summary>
    public SceneObject Water(Vector3 centre, Vector3 size, bool putsAtMinusSeven = false)
    {
        var w = Engine.CreateObject("Water");
        w.Tag = "Water";
        w.Position = centre;
        w.Add<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
        if (putsAtMinusSeven) w.Add<PutsAtHeight>();
        return w;
    }

    /// <summary>What the game's water volume does to the hero who enters: puts him at a swim height.</summary>
    public sealed class PutsAtHeight : Behaviour
    {
        public float Height = -7f;

        protected override void OnTriggerEnter(Collider other)
        {
            // Other objects may enter freely; only one tagged "Player" is moved, and it keeps its
            // X and Z.
            if (!other.HitObject.CompareTag("Player")) return;
            var p = other.HitObject.Position;
            other.HitObject.Position = new Vector3(p.X, Height, p.Z);
        }
    }

    /// <summary>
    /// Drops the height, for comparing directions or distances on the ground alone.
    /// </summary>
    public Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public void Dispose()
    {
        Harness.Dispose();
    }
}
