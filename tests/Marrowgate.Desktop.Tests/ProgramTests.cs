namespace Marrowgate.Desktop.Tests;

public class ProgramTests
{
    [Fact]
    public void Starts_and_exits_cleanly()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-desktop-").FullName;
        Environment.SetEnvironmentVariable("MARROWGATE_DATA_DIR", folder);
        try
        {
            Assert.Equal(0, Program.Main([]));
        }
        finally
        {
            Environment.SetEnvironmentVariable("MARROWGATE_DATA_DIR", null);
            Directory.Delete(folder, recursive: true);
        }
    }
}
