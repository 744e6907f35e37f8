/*
 * Delivers trigger and contact events to the behaviours on an object, calling only hooks that
 * their type overrides. Reflection finds the overrides, and a static cache shared by all instances
 * keeps the answer per type. Wants reports whether an object has a listener at all, while Trigger
 * and Contact make the calls. Both walk the behaviour list by index, since a hook may change that
 * list or destroy the object, and both hand exceptions to the engine so the remaining behaviours
 * still get their call.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Physics;

[Flags]
internal enum PhysicsHookKinds
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    Contact = 8,
}

/// <summary>Calls trigger and contact hooks on the behaviours of an object that override them.</summary>
internal sealed class PhysicsHooks(Engine engine)
{
    private static readonly ConcurrentDictionary<Type, PhysicsHookKinds> Cache = new();

    /// <summary>Physics hooks a behaviour overrides; the platform's own shapes and bodies have none.</summary>
    public static PhysicsHookKinds Of(Behaviour b) => b is Collider or RigidBody ? PhysicsHookKinds.None : Of(b.GetType());

    /// <summary>
    /// Two threads may both compute a type's entry, but they get equal results and one is kept.
    /// </summary>
    public static PhysicsHookKinds Of(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var k = PhysicsHookKinds.None;
        if (Overrides(type, "OnTriggerEnter")) k |= PhysicsHookKinds.TriggerEnter;
        if (Overrides(type, "OnTriggerStay")) k |= PhysicsHookKinds.TriggerStay;
        if (Overrides(type, "OnTriggerExit")) k |= PhysicsHookKinds.TriggerExit;
        if (Overrides(type, "OnContact")) k |= PhysicsHookKinds.Contact;
        return k;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An inherited hook still reports Behaviour as its declaring type; one overridden in an
        // intermediate base class reports that class, so it counts here too.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>True when some live behaviour of <paramref name="target"/> wants this hook.</summary>
    public static bool Wants(SceneObject target, PhysicsHookKinds kind)
    {
        if (target.IsDestroyed) return false;
        var list = target.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsLive && !b.IsDestroyed && (Of(b) & kind) != 0) return true;
        }
        return false;
    }

    public void Trigger(SceneObject target, PhysicsHookKinds kind, Collider other)
    {
        if (target.IsDestroyed) return;
        var list = target.Behaviours;
        int count = list.Count;
        // The count is taken up front, so behaviours appended by a hook miss this event; the
        // second test covers a list that shrank.
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsLive || b.IsDestroyed || (Of(b) & kind) == 0) continue;
            try
            {
                // Kind must be a single flag: TriggerEnter | TriggerExit (5) would pass the mask
                // test above yet match no case.
                switch (kind)
                {
                    case PhysicsHookKinds.TriggerEnter: b.OnTriggerEnter(other); break;
                    case PhysicsHookKinds.TriggerStay: b.OnTriggerStay(other); break;
                    case PhysicsHookKinds.TriggerExit: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                engine.ReportException(b, kind switch
                {
                    PhysicsHookKinds.TriggerEnter => "OnTriggerEnter",
                    PhysicsHookKinds.TriggerStay => "OnTriggerStay",
                    _ => "OnTriggerExit",
                }, e);
            }
            if (target.IsDestroyed) return;
        }
    }

    public void Contact(SceneObject target, Contact contact)
    {
        if (target.IsDestroyed) return;
        var list = target.Behaviours;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsLive || b.IsDestroyed || (Of(b) & PhysicsHookKinds.Contact) == 0) continue;
            try { b.OnContact(contact); }
            catch (Exception e) { engine.ReportException(b, "OnContact", e); }
            if (target.IsDestroyed) return;
        }
    }
}
