/*
 * Reads the rendered picture back through Raylib and writes it to disk, handing expected failures
 * to the caller as text.
 */
using Raylib_cs;

namespace Marrowgate.Desktop.Window;

/// <summary>Saves the current back buffer as a PNG at any path (the native helper ignores folders).</summary>
internal static class ScreenCapture
{
    /// <summary>
    /// Null means the file was written; otherwise the text says why not. A relative path counts
    /// from the current directory.
    /// </summary>
    public static string? Save(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot create the folder for {path}: {e.Message}";
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"{path}: screenshots are PNG files (end the name with .png)";
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path) ? null : $"could not write {path}";
        }
        finally
        {
            // The pixels are in native memory, which the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
    }
}
