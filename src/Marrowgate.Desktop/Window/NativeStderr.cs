using System.Runtime.InteropServices;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// Hushes the process's native standard error for a moment. The sound library's probe of a
/// machine without sound prints dozens of lines there; our own log says it in one.
/// </summary>
internal static partial class NativeStderr
{
    private const int StderrFd = 2;

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    public static void Quietly(Action action)
    {
        int saved = -1, devNull = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                Console.Error.Flush();
                saved = Dup(StderrFd);
                devNull = Open("/dev/null", 1);
                if (saved >= 0 && devNull >= 0) Dup2(devNull, StderrFd);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                saved = -1;
            }
        }
        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StderrFd);
                Close(saved);
            }
            if (devNull >= 0) Close(devNull);
        }
    }
}
