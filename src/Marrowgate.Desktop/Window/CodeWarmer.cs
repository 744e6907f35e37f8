using System.Reflection;
using System.Runtime.CompilerServices;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// Compiles the game's code on a background thread while the first scenes show, so the city's
/// first load does not also pay for compiling everything it runs (about a third of a second of
/// its first build). It only compiles, it runs nothing: no game state is touched off the main thread.
/// </summary>
internal static class CodeWarmer
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Starts compiling every concrete method of the given assemblies, at low priority.</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Warm(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
        return thread;
    }

    /// <summary>Methods compiled.</summary>
    internal static int Warm(IEnumerable<Assembly> assemblies)
    {
        int n = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared))
                    if (!method.IsAbstract && !method.ContainsGenericParameters && Prepare(method.MethodHandle)) n++;
                foreach (var ctor in type.GetConstructors(Declared))
                    if (!ctor.IsStatic && Prepare(ctor.MethodHandle)) n++;
            }
        }
        return n;
    }

    private static bool Prepare(RuntimeMethodHandle handle)
    {
        // Methods without a body (extern, runtime-provided) cannot be compiled: skip them.
        try
        {
            RuntimeHelpers.PrepareMethod(handle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or TypeLoadException or NotSupportedException)
        {
            return false;
        }
    }
}
