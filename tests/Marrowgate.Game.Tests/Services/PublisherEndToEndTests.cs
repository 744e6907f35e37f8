using Marrowgate.Desktop;

namespace Marrowgate.Game.Tests.Services;

/// <summary>
/// Three launches of the real program from its first scene, headless, on one fresh folder:
/// consent asked, given, remembered. The splash keeps the publisher object switched off for its
/// 4 s, so the panel is up a frame after 4 s and a house banner has loaded a second later.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PublisherEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-publisher-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private (int Code, string Out) Run(string commands)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        Console.SetOut(output);
        Console.SetError(new StringWriter());
        try
        {
            int code = Program.Main(["--headless", "--data-dir", _folder, "--exec", commands]);
            return (code, output.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    [Fact]
    public void Consent_is_asked_on_the_first_launch_given_on_the_second_and_remembered_on_the_third()
    {
        var (code, output) = Run("wait 10; find @GPDRpanelManager; get QuorlinMax._isBannerLoaded; prefs");
        Assert.Equal(0, code);
        Assert.Contains("GDPR Panel", output);
        Assert.Contains("\nfalse", output.Replace("\r", ""));
        Assert.DoesNotContain("GDPRAnswered", output);
        Assert.DoesNotContain("NeedGDPR", output);

        (code, output) = Run("wait 5; call @GPDRpanelManager GPDRpanelManager.CheckToggle true; call @GPDRpanelManager GPDRpanelManager.CheckToggle true; "
            + "call @GPDRpanelManager GPDRpanelManager.CheckToggle true; call @GPDRpanelManager GPDRpanelManager.ValidateGDPR; wait 5; "
            + "get QuorlinMax._isBannerLoaded; pref GDPRAnswered; pref NeedGDPR");
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(["true", "GDPRAnswered = 1", "NeedGDPR = 1"], lines.TakeLast(3));

        (code, output) = Run("wait 6; find @GPDRpanelManager; get QuorlinMax._isBannerLoaded");
        Assert.Equal(0, code);
        Assert.DoesNotContain("GDPR Panel", output);
        Assert.Equal("true", output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last());
    }
}
