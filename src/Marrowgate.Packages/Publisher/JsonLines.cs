using System.Globalization;
using System.Text;
using System.Text.Json;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Packages.Publisher;

/// <summary>
/// One JSON object per line, appended to a file in the data folder: what a stand-in SDK
/// would have sent. The last lines are also kept in memory for tests and the console.
/// </summary>
public sealed class JsonLines
{
    public const int MemoryCapacity = 1000;

    private readonly GameLog? _log;
    private readonly List<string> _recent = new();
    private bool _writeFailed;

    public JsonLines(string? path, GameLog? log)
    {
        FilePath = path;
        _log = log;
    }

    /// <summary>Null keeps the lines in memory only.</summary>
    public string? FilePath { get; }

    public IReadOnlyList<string> Recent => _recent;

    /// <summary>Forgets the lines kept in memory (the file keeps them).</summary>
    public void Clear() => _recent.Clear();

    /// <summary>Writes one record; the writer fills in the members of one object.</summary>
    public string Append(Action<Utf8JsonWriter> members)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        if (_recent.Count >= MemoryCapacity) _recent.RemoveAt(0);
        _recent.Add(line);
        if (FilePath is { } path && !_writeFailed)
        {
            try
            {
                var files = Engine.CurrentOrNull?.Files ?? DiskFileSystem.Instance;
                files.CreateDirectory(Path.GetDirectoryName(path)!);
                files.Append(path, Encoding.UTF8.GetBytes(line + "\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One line, then memory only: a full disk must not flood the log.
                _writeFailed = true;
                _log?.Warning($"publisher stand-in: cannot write {path}: {e.Message}; keeping records in memory");
            }
        }
        return line;
    }

    /// <summary>A number JSON can carry: a non-finite one is written as 0, with a warning.</summary>
    public static void WriteNumber(Utf8JsonWriter w, string name, double value, GameLog? log)
    {
        if (!double.IsFinite(value))
        {
            log?.Warning($"publisher stand-in: '{name}' was {value.ToString(CultureInfo.InvariantCulture)}; sent as 0");
            value = 0;
        }
        w.WriteNumber(name, value);
    }

    /// <summary>Writes a value of a custom-field map by its kind; anything else travels as its text.</summary>
    public static void WriteValue(Utf8JsonWriter w, string name, object? value, GameLog? log)
    {
        switch (value)
        {
            case null: w.WriteNull(name); break;
            case string s: w.WriteString(name, s); break;
            case bool b: w.WriteBoolean(name, b); break;
            case int or long or short or byte or sbyte or uint or ushort:
                w.WriteNumber(name, Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong ul: w.WriteNumber(name, ul); break;
            case float f: WriteNumber(w, name, f, log); break;
            case double d: WriteNumber(w, name, d, log); break;
            case decimal m: w.WriteNumber(name, m); break;
            case IFormattable f: w.WriteString(name, f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteString(name, value.ToString()); break;
        }
    }
}
