/*
 * Creates a named pipe, device link or folder at a path; each name in Kinds needs its case in
 * Make, which otherwise throws.
 */
using System.Diagnostics;

namespace Marrowgate.Platform.Hosting;

/// <summary>Things that are not regular files, put where a data file belongs (tests of the readers).</summary>
public static class NonFiles
{
    public static readonly string[] Kinds = ["fifo", "zero-link", "null-link", "folder"];

    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                // Waits for the separate process to finish, so the check below sees its result.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                if (!File.Exists(path)) throw new IOException($"mkfifo could not make {path}");
                break;
            // Reads through this link never reach an end; through the null link they end at once.
            case "zero-link": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "null-link": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException($"no kind '{kind}'", nameof(kind));
        }
    }
}
