using Marrowgate.Desktop;

namespace Marrowgate.Game.Tests;

/// <summary>The real program, in-process and headless, running a console script; what it wrote to both streams is handed back.</summary>
internal static class ConsoleRun
{
    public static (int Code, string Out, string Err) Exec(string dataDir, string script)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            int code = Program.Main(["--headless", "--data-dir", dataDir, "--exec", script]);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }
}
