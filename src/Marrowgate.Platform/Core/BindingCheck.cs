using System.Reflection;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Platform.Core;

/// <summary>
/// Resolves, without calling them, the operations a scene's controls are bound to: each binding's
/// target object, the behaviour it names there and an operation of that behaviour taking its
/// arguments. A binding that would only warn when pressed is found when the scene is built.
/// </summary>
public static class BindingCheck
{
    private static readonly Dictionary<Type, FieldInfo[]> EventFields = new();
    private static readonly Lock EventFieldsLock = new();

    /// <summary>One line per binding of the scene that does not resolve, naming the control's path.</summary>
    public static List<string> Unresolved(Scene scene)
    {
        var problems = new List<string>();
        foreach (var o in scene.AllObjects())
            foreach (var b in o.Behaviours)
            {
                if (b.IsDestroyed) continue;
                foreach (var f in FieldsOf(b.GetType()))
                {
                    if (f.GetValue(b) is not { } ev) continue;
                    string where = $"{o.Path}: {b.GetType().Name}.{f.Name}";
                    foreach (var (binding, valueArgument) in BindingsOf(ev))
                        if (Problem(binding, valueArgument) is { } p) problems.Add($"{where} -> {binding.Behaviour}.{binding.Operation}: {p}");
                }
            }
        return problems;
    }

    /// <summary>Why <paramref name="binding"/> would not resolve, or null when it does.</summary>
    public static string? Problem(OperationBinding binding, Type? valueArgument = null)
    {
        if (binding.Target is null || binding.Target.IsDestroyed) return "its target object is missing";
        // The behaviour may be disabled or its object inactive at build time; it only has to be there.
        var behaviour = Operations.FindBehaviour(binding.Target, binding.Behaviour);
        if (behaviour is null) return $"'{binding.Target.Path}' has no {binding.Behaviour}";
        var candidates = Operations.Candidates(behaviour.GetType(), binding.Operation).ToList();
        if (candidates.Count == 0) return $"{behaviour.GetType().Name} has no public operation '{binding.Operation}'";
        object?[] args = valueArgument is null ? binding.Arguments : [DefaultOf(valueArgument)];
        if (candidates.Any(m => Operations.Accepts(m.GetParameters(), args))) return null;
        return $"{behaviour.GetType().Name}.{binding.Operation} does not take these arguments";
    }

    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private static IEnumerable<(OperationBinding, Type?)> BindingsOf(object ev)
    {
        if (ev is UiEvent plain)
        {
            foreach (var b in plain.Bindings) yield return (b, null);
            yield break;
        }
        var t = ev.GetType();
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(UiEvent<>)) yield break;
        var value = t.GetGenericArguments()[0];
        foreach (var b in (List<OperationBinding>)t.GetField(nameof(UiEvent<int>.Bindings))!.GetValue(ev)!) yield return (b, null);
        foreach (var b in (List<OperationBinding>)t.GetField(nameof(UiEvent<int>.ValueBindings))!.GetValue(ev)!) yield return (b, value);
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (EventFieldsLock)
        {
            if (EventFields.TryGetValue(type, out var known)) return known;
            var found = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.FieldType == typeof(UiEvent) || f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(UiEvent<>))
                        found.Add(f);
            return EventFields[type] = found.ToArray();
        }
    }
}
