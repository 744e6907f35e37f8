/*
 * Turns the program's arguments into the HostOptions that GameHost runs by. TryParse walks them
 * from left to right, sets the plain switches itself and hands each option that takes a value to
 * TryApply, which checks it and replaces the record with a changed copy. Commands gather in a list
 * beside the record and join it at the end. Options that exclude each other are compared only
 * after the walk, so their order does not matter. The first mistake ends the parse with false and
 * its message.
 */
using System.Globalization;
using Marrowgate.Desktop.DevConsole;

namespace Marrowgate.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    /// <summary>
    /// Null leaves the choice of folder to DataFolder.Resolve.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means the scene at build index 0; GameHost checks that the name is registered.
    /// </summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null and 0 differ: with 0, GameHost's loop runs the commands that are ready and stops before
    /// the first step, while null sets no limit.
    /// </summary>
    public int? Frames { get; init; }
    public float FrameTime { get; init; } = 1f / 60f;
    public int? Seed { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Taken after the loop has ended and the last writes were tried; the path goes through
    /// ConsoleCommands.ResolveDataPath.
    /// </summary>
    public string? Screenshot { get; init; }

    /// <summary>A CSV file of per-frame phase times, draw calls and triangles (window only).</summary>
    public string? FrameLog { get; init; }

    /// <summary>Console commands from --exec and --script, in the order given.</summary>
    public IReadOnlyList<string> Commands { get; init; } = [];

    /// <summary>
    /// Only noted by the parser, which goes on, so a bad option after --help still fails.
    /// </summary>
    public bool Help { get; init; }
}

/// <summary>Parses the desktop program's options. Every mistake is reported as one line naming the option.</summary>
internal static class CommandLine
{
    /// <summary>Shorter frames would make a run of game time take for ever.</summary>
    public const float MinFrameTime = 0.0001f;

    /// <summary>
    /// Kept by hand: a new option needs a line here as well as its cases below, and the exit codes
    /// must agree with the constants in GameHost.
    /// </summary>
    public const string Usage = """
        usage: Marrowgate.Desktop [options]
          --data-dir DIR         data folder (else $MARROWGATE_DATA_DIR, else the per-user folder)
          --scene NAME           start scene (default: the first of the build list)
          --headless             no window and no sound; frames of a fixed length
          --frames N             stop after N frames (headless without it: stop when the commands are done)
          --frame-time SECONDS   frame length in headless mode (default 0.016667)
          --seed N               seed of the game's random source
          --windowed             open in a window (default)
          --fullscreen           open full screen
          --screenshot FILE      save a PNG of the picture after the last frame (relative: in the data folder)
          --frame-log FILE       write each frame's phase times, draw calls and triangles to a CSV file
          --exec "CMD; CMD"      console commands to run in order (may repeat)
          --script FILE          console commands from a file, one per line or separated by ';'
          --help                 this text
        exit codes: 0 done, 1 a console command failed, no window could be opened or another copy uses the data folder,
                    2 bad option, unknown scene or unusable data folder, 3 progress could not be saved
        """;

    /// <summary>
    /// Use options only when the result is true; after a failure it may hold the values read so
    /// far. When an option with a single value is repeated the last one wins, while --exec and
    /// --script add up.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        var commands = new List<string>();
        // Kept apart from the record until the end, so that giving both can be noticed. The
        // windowed flag serves only that check, as a window is the default.
        bool windowed = false, fullscreen = false;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Moves the loop's own index, so the value is not read again as an option. It takes
            // the next argument whatever it looks like, which lets "--seed -5" work, and gives
            // null when none is left.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--windowed":
                    windowed = true;
                    break;
                case "--fullscreen":
                    fullscreen = true;
                    break;
                // These names must match the cases in TryApply; one missing here would be reported
                // as unknown even if TryApply handled it.
                case "--data-dir" or "--scene" or "--frames" or "--frame-time" or "--seed" or "--screenshot" or "--frame-log" or "--exec" or "--script":
                {
                    var value = Value();
                    if (value is null) return Fail(out error, $"{arg} needs a value");
                    if (!TryApply(arg, value, ref options, commands, out error)) return false;
                    break;
                }
                // Names match exactly, case included, and a value must be an argument of its own:
                // "--seed=5" ends up here.
                default:
                    return Fail(out error, arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }

        if (windowed && fullscreen) return Fail(out error, "--windowed and --fullscreen exclude each other");
        if (options.Headless && fullscreen) return Fail(out error, "--fullscreen needs a window (not with --headless)");
        if (options.Headless && options.Screenshot is not null) return Fail(out error, "--screenshot needs a window (not with --headless)");
        if (options.Headless && options.FrameLog is not null) return Fail(out error, "--frame-log needs a window (not with --headless)");
        options = options with { Fullscreen = fullscreen, Commands = commands };
        return true;
    }

    /// <summary>
    /// Handles one option and its value. The record cannot be changed in place, so each case puts a
    /// copy with one new value into options.
    /// </summary>
    private static bool TryApply(string option, string value, ref HostOptions options, List<string> commands, out string error)
    {
        error = "";
        var inv = CultureInfo.InvariantCulture;
        switch (option)
        {
            case "--data-dir":
                if (string.IsNullOrWhiteSpace(value)) return Fail(out error, "--data-dir needs a folder");
                options = options with { DataDir = value };
                return true;
            case "--scene":
                if (string.IsNullOrWhiteSpace(value)) return Fail(out error, "--scene needs a scene name");
                options = options with { Scene = value };
                return true;
            case "--frames":
                // NumberStyles.None allows digits only, so "-1", "+5" and " 5" are refused, as is
                // "3000000000", which does not fit an int.
                if (!int.TryParse(value, NumberStyles.None, inv, out var frames))
                    return Fail(out error, $"--frames: '{value}' is not a whole number of frames (0 or more)");
                options = options with { Frames = frames };
                return true;
            case "--frame-time":
                // The range is tested as "not inside" so that NaN, which fails every comparison,
                // is refused too.
                if (!float.TryParse(value, NumberStyles.Float, inv, out var ft) || !(ft >= MinFrameTime && ft <= 1f))
                    return Fail(out error, $"--frame-time: '{value}' is not a frame length in seconds (from {MinFrameTime} to 1)");
                options = options with { FrameTime = ft };
                return true;
            case "--seed":
                // Unlike the frame count, a seed may carry a sign.
                if (!int.TryParse(value, NumberStyles.Integer, inv, out var seed))
                    return Fail(out error, $"--seed: '{value}' is not a 32-bit integer");
                options = options with { Seed = seed };
                return true;
            case "--screenshot":
                if (string.IsNullOrWhiteSpace(value)) return Fail(out error, "--screenshot needs a file name");
                options = options with { Screenshot = value };
                return true;
            case "--frame-log":
                if (string.IsNullOrWhiteSpace(value)) return Fail(out error, "--frame-log needs a file name");
                options = options with { FrameLog = value };
                return true;
            case "--exec":
                commands.AddRange(ConsoleText.SplitCommands(value));
                return true;
            case "--script":
                // The read is capped at 1024 * 1024 bytes. The decoder keeps a byte order mark, so
                // it is trimmed off; otherwise it would stick to the first line and spoil its
                // command or its '#'.
                string text;
                try
                {
                    // A script is a text file: a FIFO or a device would hang or flood the start.
                    text = System.Text.Encoding.UTF8.GetString(Platform.Storage.DiskFileSystem.Instance.ReadAll(value, 1024 * 1024)).TrimStart('\uFEFF');
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    // The expected ways a read can fail become an ordinary option error; other
                    // exceptions pass through to the caller.
                    return Fail(out error, $"--script: cannot read '{value}': {e.Message}");
                }
                foreach (var line in text.Split('\n'))
                {
                    // Trimming also removes the '\r' that Windows line ends leave after the split
                    // on '\n'.
                    var trimmed = line.Trim();
                    // Only a line that starts with '#' is a comment; a '#' further along goes to
                    // SplitCommands with the rest.
                    if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
                    commands.AddRange(ConsoleText.SplitCommands(trimmed));
                }
                return true;
        }
        // Reached only when TryParse passes on an option that has no case here.
        return Fail(out error, $"unknown option '{option}'");
    }

    /// <summary>
    /// Sets the message and gives false in one expression, so a caller can return it directly.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
