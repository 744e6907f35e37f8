/*
 * Checks the order in which DataFolder.Resolve picks a folder: the explicit argument, then its own
 * environment variable, then the per-user place. The variables belong to the whole process, so the
 * class joins the ProcessWide collection.
 */
using Marrowgate.Platform.Storage;

namespace Marrowgate.Platform.Tests.Storage;

[Collection(ProcessWide.Name)]
public class DataFolderTests
{
    [Fact]
    public void Explicit_folder_beats_the_environment_which_beats_the_per_user_folder()
    {
        var saved = (Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/tmp/from-env");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/explicit", DataFolder.Resolve("/tmp/explicit"));
            Assert.Equal("/tmp/from-env", DataFolder.Resolve());

            // Setting null removes the variable, and the lookup falls through to the per-user
            // folder.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            // On Linux, XDG_DATA_HOME comes before .local/share under the home folder.
            if (OperatingSystem.IsLinux())
            {
                Assert.Equal("/tmp/xdg/marrowgate5", DataFolder.Resolve());
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                Assert.Equal(Path.Combine(home, ".local", "share", "marrowgate5"), DataFolder.Resolve());
            }
        }
        finally
        {
            // Restored in the finally block, so a failed assertion does not leak these values into
            // later tests.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
        }
    }
}
