/*
 * Turns the command line into a process exit code: bad arguments print the error and usage to
 * stderr, a help request prints usage to stdout, and anything else runs the host with a factory
 * for its frontend.
 */
using Marrowgate.Desktop.Hosting;
using Marrowgate.Desktop.Window;

namespace Marrowgate.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return GameHost.ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return GameHost.ExitOk;
        }
        return new GameHost(options, CreateFrontend).Run();
    }

    private static IFrontend CreateFrontend(HostOptions options)
    {
        if (options.Headless) return new HeadlessFrontend(options.FrameTime);
        // Headless runs have returned by now, so they need no X library. Both calls must precede
        // the window: the held connection keeps the X server from resetting before the window
        // library connects.
        DisplayProbe.KeepOpen();
        DisplayProbe.ExitOnDisplayLoss();
        return new WindowFrontend(options);
    }
}
