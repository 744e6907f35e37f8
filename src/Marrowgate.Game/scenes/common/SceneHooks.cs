using System.Reflection;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// Content other parts of the game add to a scene: a static operation found by its class's full
/// name, called once when the class is there and silently skipped when it is not (yet).
/// </summary>
public static class SceneHooks
{
    /// <summary>Whether the game has a class of that full name (its room has landed).</summary>
    public static bool Exists(string type) => typeof(SceneHooks).Assembly.GetType(type, throwOnError: false) is not null;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, HashSet<string>> Missing = new();

    /// <summary>Hooks an engine's scenes asked for whose class or operation is not there, as "Type.Method" (a test reads them: a rename must not vanish quietly).</summary>
    public static IReadOnlyCollection<string> MissingHooks(Engine engine)
    {
        lock (Missing) return Missing.TryGetValue(engine, out var set) ? set.ToArray() : [];
    }

    /// <summary>Calls <paramref name="type"/>.<paramref name="method"/>(<paramref name="argument"/>) if it exists; true when called without fault.</summary>
    public static bool Call<T>(Scene scene, string type, string method, T argument)
    {
        var t = typeof(SceneHooks).Assembly.GetType(type, throwOnError: false);
        var m = t?.GetMethod(method, BindingFlags.Public | BindingFlags.Static, [typeof(T)]);
        if (m is null)
        {
            lock (Missing) Missing.GetOrCreateValue(scene.Engine).Add(type + "." + method);
            return false;
        }
        try
        {
            m.Invoke(null, [argument]);
            return true;
        }
        catch (TargetInvocationException e)
        {
            // Their fault stays theirs: one line, and the scene goes on being built.
            scene.Engine.Log.Error($"{scene.Name}: {t!.Name}.{method} failed: {e.InnerException?.Message ?? e.Message}");
            return false;
        }
    }
}
