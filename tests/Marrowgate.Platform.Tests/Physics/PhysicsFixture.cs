/*
 * Gives the physics tests a scene they can advance step by step and a behaviour that records the
 * hooks an object receives. PhysicsScene owns the Harness and counts steps, and Log attaches a
 * PhysicsLog that reads this count whenever a hook fires, so events on different objects share one
 * timeline. Advance through Steps when step numbers matter, because running a Harness frame
 * directly leaves Step unchanged.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Platform.Tests.Physics;

/// <summary>Records the physics hooks its object receives, with the physics step they came in.</summary>
internal sealed class PhysicsLog : Behaviour
{
    public readonly List<(string Hook, string Other, int Step)> Events = new();
    public readonly List<Contact> Contacts = new();
    public Func<int> StepSource = () => 0;

    public int Count(string hook) => Events.Count(e => e.Hook == hook);

    protected internal override void OnTriggerEnter(Collider other) => Events.Add(("enter", other.SceneObject.Name, StepSource()));
    protected internal override void OnTriggerStay(Collider other) => Events.Add(("stay", other.SceneObject.Name, StepSource()));
    protected internal override void OnTriggerExit(Collider other) => Events.Add(("exit", other.SceneObject.Name, StepSource()));

    protected internal override void OnContact(Contact contact)
    {
        Contacts.Add(contact);
        // Contacts are named by OtherObject, while the trigger hooks use the object holding the
        // collider, which may be a child of the body.
        Events.Add(("contact", contact.OtherObject.Name, StepSource()));
    }
}

/// <summary>A harness with an empty scene, stepped one physics step (0.02 s) per frame.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly Harness Harness = new();
    public int Step;

    public PhysicsScene()
    {
        Harness.LoadEmpty();
        Harness.FrameTime = 0.02f;
    }

    public Engine Engine => Harness.Engine;
    public PhysicsWorld World => Harness.Engine.Physics;

    public SceneObject Create(string name, Vector3 position)
    {
        var o = Engine.CreateObject(name);
        o.Position = position;
        return o;
    }

    /// <summary>
    /// The lambda reads Step at the time of the hook, not its value when the log is attached.
    /// </summary>
    public PhysicsLog Log(SceneObject o) => o.Add<PhysicsLog>(l => l.StepSource = () => Step);

    public SceneObject Ground(float top = 0f)
    {
        // The slab is 1 unit thick, so its centre sits half a unit under the requested top.
        var g = Create("ground", new Vector3(0, top - 0.5f, 0));
        g.Add<BoxCollider>(b => b.Size = new Vector3(100, 1, 100));
        return g;
    }

    public SceneObject Box(string name, Vector3 position, Action<RigidBody>? body = null, bool trigger = false)
    {
        var o = Create(name, position);
        o.Add<BoxCollider>(c => c.IsTrigger = trigger);
        o.Add<RigidBody>(r => body?.Invoke(r));
        return o;
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Counted before the frame, so hooks raised in it carry its own number and the latest
            // events match Step once Steps returns.
            Step++;
            Harness.Frame();
        }
    }

    public void Dispose() => Harness.Dispose();
}
