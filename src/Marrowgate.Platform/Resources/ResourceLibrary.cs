using System.Runtime.CompilerServices;
using Marrowgate.Platform.Diagnostics;

namespace Marrowgate.Platform.Core;

/// <summary>
/// Things the game loads by a path ("Zezira/MMK_Navbar"): templates and data registered in code,
/// and the folder of files shipped with the game (sprites as PNG under "sprites/").
/// An unknown path loads as null with one log line per path.
/// </summary>
public sealed class ResourceLibrary
{
    private readonly GameLog _log;
    private readonly Dictionary<string, Func<object>> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _made = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    internal ResourceLibrary(GameLog log) => _log = log;

    /// <summary>Folder of the files shipped with the game; the "resources" folder next to the program unless set.</summary>
    public string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "resources");

    public bool Contains(string path) => _entries.ContainsKey(path);

    /// <summary>Registers a resource made on its first load (templates are built once and only copied).</summary>
    public void Register(string path, Func<object> make)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(make);
        _entries[path] = make;
        _made.Remove(path);
        _reported.Remove(path);
    }

    public void Register(string path, object resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        Register(path, () => resource);
    }

    /// <summary>Registers unless something is there already.</summary>
    public void TryRegister(string path, Func<object> make)
    {
        if (!_entries.ContainsKey(path)) Register(path, make);
    }

    public void Remove(string path)
    {
        _entries.Remove(path);
        _made.Remove(path);
    }

    /// <summary>The resource at <paramref name="path"/>, or null (logged once) when there is none of that kind.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_made.TryGetValue(path ?? "", out var found))
        {
            if (path is null || !_entries.TryGetValue(path, out var make))
            {
                Report(path, $"no resource at '{path}'");
                return null;
            }
            found = make();
            _made[path] = found;
        }
        if (found is T t) return t;
        Report(path, $"resource '{path}' is a {found.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>The PNG file of a sprite under <see cref="Folder"/>/sprites, or null when it does not exist.</summary>
    public string? SpriteFile(string? sprite)
    {
        if (string.IsNullOrWhiteSpace(sprite) || sprite.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(sprite)) return null;
        var file = Path.Combine(Folder, "sprites", sprite.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? sprite : sprite + ".png");
        return File.Exists(file) ? file : null;
    }

    private void Report(string? path, string line)
    {
        if (_reported.Add(path ?? "")) _log.Warning(line);
    }
}

public static class EngineResources
{
    private static readonly ConditionalWeakTable<Engine, ResourceLibrary> Libraries = new();

    extension(Engine engine)
    {
        /// <summary>The engine's resources by path; each engine has its own.</summary>
        public ResourceLibrary Resources => Libraries.GetValue(engine, static e => new ResourceLibrary(e.Log));
    }
}
