using System.Collections.Concurrent;
using System.Reflection;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Animation;

/// <summary>
/// Delivers an animation event like a message: every behaviour of the object with an instance
/// operation of that name (public or not) is called. An operation taking one parameter of the
/// argument's type is preferred; a parameterless one also serves.
/// </summary>
internal static class AnimationEventDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    /// <summary>Calls the operation; false when no behaviour of the object has it.</summary>
    public static bool Send(Engine engine, SceneObject target, AnimationEvent e)
    {
        bool found = false;
        var behaviours = target.Behaviours;
        // By index against a count taken now: an operation may add behaviours to the object.
        int count = behaviours.Count;
        for (int i = 0; i < count && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed) continue;
            var method = Find(b.GetType(), e.Operation, e.Argument?.GetType());
            if (method is null) continue;
            found = true;
            try
            {
                method.Invoke(b, method.GetParameters().Length == 0 ? null : [e.Argument]);
            }
            catch (TargetInvocationException tie) when (tie.InnerException is not null)
            {
                engine.ReportException(b, e.Operation, tie.InnerException);
            }
            catch (Exception ex)
            {
                engine.ReportException(b, e.Operation, ex);
            }
        }
        return found;
    }

    private static MethodInfo? Find(Type type, string name, Type? argumentType) =>
        Cache.GetOrAdd((type, name, argumentType), static key =>
        {
            var (t, n, arg) = key;
            for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
            {
                if (arg is not null && cur.GetMethod(n, Flags | BindingFlags.DeclaredOnly, [arg]) is { } withArgument)
                    return withArgument;
                if (cur.GetMethod(n, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes) is { } plain)
                    return plain;
            }
            return null;
        });
}
