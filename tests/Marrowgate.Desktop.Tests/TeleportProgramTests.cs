/*
 * Runs Program.Main inside the test process with a scripted --exec line and looks for the camera's
 * position in what it prints. Console.Out is global, so it is swapped for a writer only during the
 * run and restored in a finally.
 */
using Marrowgate.Desktop.Hosting;

namespace Marrowgate.Desktop.Tests;

/// <summary>The teleport forms through the real program, headless.</summary>
public sealed class TeleportProgramTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-tp-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Tp_onto_a_turned_target_with_an_offset_in_its_axes()
    {
        var oldOut = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        int code;
        try
        {
            // The monument stands at (5, 0, 5), so x = 5 + 3, y = 2 and z = 5 - 1.
            code = Program.Main(["--headless", "--data-dir", _folder, "--scene", "Demo", "--frames", "2", "--exec",
                "tp Monument 5 0 5; set Monument SceneObject.EulerAngles (0, 90, 0); " +
                "tp \"Main Camera\" Monument 1 2 3; get \"Main Camera\" SceneObject.Position"]);
        }
        finally
        {
            Console.SetOut(oldOut);
        }
        Assert.Equal(0, code);
        // Facing +x: 3 ahead is +x, 1 to the right is -z.
        Assert.Contains("(8, 2, 4)", output.ToString());
    }
}
