/*
 * Gives the traffic tests one engine, an empty scene with level ground, and scripted keys. Car and
 * Hero build their objects into that scene, and a test then advances time through Harness. The
 * fixture owns the harness, so the test class that creates it must dispose it.
 */
using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Packages.Tests.Traffic;

/// <summary>A headless engine with flat ground; vehicles and a hero built the standard way.</summary>
public sealed class TrafficFixture : IDisposable
{
    public Harness Harness { get; } = new();
    public Scene Scene { get; }
    public ScriptedInput Keys { get; } = new();

    public TrafficFixture()
    {
        // Routes input to Keys, so tests decide which keys and axes are held.
        Harness.Engine.Input.Source = Keys;
        Scene = Harness.LoadEmpty();
        var ground = Scene.CreateObject("Ground");
        // The box is 1 m thick, so centring it at -0.5 puts its top at y = 0. It reaches 400 m
        // from the origin along x and z.
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>(c => c.Size = new Vector3(800f, 1f, 800f));
    }

    public Engine Engine => Harness.Engine;

    public (SceneObject Root, VehicleController Controller, VehicleComponent Vehicle) Car(Vector3 position, float yaw = 0f, string name = "Car")
    {
        var root = Scene.CreateObject(name);
        // Callers pass a point on the ground; the car starts 0.6 m above it and needs time to
        // settle.
        root.Position = position + new Vector3(0f, 0.6f, 0f);
        root.EulerAngles = new Vector3(0f, yaw, 0f);
        var controller = VehicleFactory.BuildCar(root, Platform.Rendering.Color.Red);
        return (root, controller, root.Get<VehicleComponent>()!);
    }

    public SceneObject Hero(Vector3 position)
    {
        var hero = Scene.CreateObject("Player");
        hero.Tag = "Player";
        hero.Position = position;
        // Kinematic, so gravity and collisions do not shift him from where a test puts him.
        hero.Add<RigidBody>(b => b.IsKinematic = true);
        // Half the 1.8 m height is 0.9, so the capsule's foot sits at the hero's position.
        hero.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        hero.Add<BoardingLogic>();
        return hero;
    }

    /// <summary>Lets a new vehicle settle on its springs.</summary>
    public void Settle(float seconds = 1.5f) => Harness.Seconds(seconds);

    public void Dispose()
    {
        Harness.Dispose();
    }
}
