using System.Text.Json;
using System.Text.Unicode;

namespace Marrowgate.Platform.Storage;

/// <summary>Reading a small JSON file of the data folder the way every reader should.</summary>
public static class JsonFile
{
    /// <summary>
    /// The parsed file, or null when there is none. Only a regular file of at most
    /// <paramref name="maxBytes"/> holding valid UTF-8 (a leading byte-order mark is fine) is read;
    /// anything else throws an <see cref="IOException"/> saying why, and bad JSON a <see cref="JsonException"/>.
    /// </summary>
    public static JsonDocument? Read(IFileSystem files, string path, int maxBytes)
    {
        if (files.KindOf(path) == FileKind.Missing) return null;
        ReadOnlyMemory<byte> bytes = files.ReadAll(path, maxBytes);
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (!Utf8.IsValid(bytes.Span)) throw new FileRefusedException("it is not valid UTF-8 text");
        return JsonDocument.Parse(bytes);
    }
}
