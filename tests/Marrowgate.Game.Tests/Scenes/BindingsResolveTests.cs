/*
 * Loads the registered scenes one at a time and looks up by reflection what their controls and key
 * helpers name in text. The test walks the objects of the scene and the persistent ones; Bindings
 * collects the calls held by each behaviour's control events, and Why returns null for a call that
 * resolves or else the reason it does not. Problems are gathered in one list and asserted at the
 * end, so a single run reports all that are broken in a scene.
 */
using System.Reflection;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Settings;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>
/// Every registered scene, built: each control's call names an object, a behaviour on it and a public
/// operation taking its arguments; each key helper names an action or key that exists (scene parts are
/// called directly, so the compiler checks those). A rename then fails here instead of leaving a dead button.
/// </summary>
public sealed class BindingsResolveTests
{
    /// <summary>
    /// Distinct keeps a name that is registered twice from becoming two identical test cases.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameScenes.Builders().Select(b => b.Name).Distinct()) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_control_binding_and_key_of_the_scene_resolves(string sceneName)
    {
        // An exception in a behaviour does not fail the harness here, so the result speaks only of
        // bindings and keys.
        using var h = new Harness(failOnBehaviourException: false);
        GameScenes.RegisterAll(h.Engine);
        var scene = h.Engine.Scenes.LoadNow(sceneName);
        Assert.NotNull(scene);
        var problems = new List<string>();
        var actions = h.Engine.Input.Actions;
        // Persistent objects live outside the loaded scene, so they are added to the walk.
        foreach (var o in scene.AllObjects().Concat(h.Engine.Scenes.Persistent.AllObjects()))
            foreach (var b in o.Behaviours)
            {
                foreach (var (binding, valueArity) in Bindings(b))
                    if (Why(binding, valueArity) is { } why) problems.Add($"{o.Path} {b.GetType().Name}: {binding}: {why}");
                // The guards match only broken names; a behaviour with a good name matches no case
                // and adds nothing.
                switch (b)
                {
                    case ActionKey k when actions.Find(k.action) is null: problems.Add($"{o.Path}: ActionKey names no action '{k.action}'"); break;
                    case KeyNamedText t when t.Actions().FirstOrDefault(id => actions.Find(id) is null) is { } id: problems.Add($"{o.Path}: KeyNamedText names no action '{id}'"); break;
                    case KeyClick c when !KeyNames.TryParse(c.key, out _): problems.Add($"{o.Path}: KeyClick names no key '{c.key}'"); break;
                }
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The bindings of every control event a behaviour holds; value bindings pass one argument more.</summary>
    private static IEnumerable<(OperationBinding Binding, int Extra)> Bindings(Behaviour b)
    {
        // Reflection on a derived type does not return the private fields of its bases, so the
        // loop climbs the type chain. DeclaredOnly then keeps an inherited field from being listed
        // twice.
        for (var t = b.GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = f.GetValue(b);
                if (value is null) continue;
                var vt = value.GetType();
                // Events are recognised by shape, a public field called Bindings or ValueBindings
                // holding a list of OperationBinding. An event type that stores its calls under
                // another name would not be looked at.
                if (vt.GetField("Bindings") is { } bf && bf.GetValue(value) is List<OperationBinding> list)
                    foreach (var x in list) yield return (x, 0);
                if (vt.GetField("ValueBindings") is { } vf && vf.GetValue(value) is List<OperationBinding> values)
                    foreach (var x in values) yield return (x, 1);
            }
    }

    /// <summary>
    /// The checks run from target to behaviour to operation to arguments, since each needs what the
    /// one before it found.
    /// </summary>
    private static string? Why(OperationBinding binding, int extra)
    {
        if (binding.Target is null) return "no target object";
        var behaviour = Operations.FindBehaviour(binding.Target, binding.Behaviour);
        if (behaviour is null) return $"'{binding.Target.Path}' has no {binding.Behaviour}";
        // A value event passes its value too: one stored argument and one value make an arity of
        // 2.
        int arity = binding.Arguments.Length + extra;
        var candidates = Operations.Candidates(behaviour.GetType(), binding.Operation).ToList();
        if (candidates.Count == 0) return $"{binding.Behaviour} has no public operation {binding.Operation}";
        // Optional parameters may be left out, so an operation with two parameters, one of them
        // optional, accepts 1 or 2 arguments. One fitting overload is enough.
        if (!candidates.Any(m => m.GetParameters().Count(p => !p.IsOptional) <= arity && m.GetParameters().Length >= arity))
            return $"{binding.Behaviour}.{binding.Operation} takes no {arity} argument(s)";
        return null;
    }
}
