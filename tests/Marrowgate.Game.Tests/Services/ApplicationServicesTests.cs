/*
 * Checks the application services that the engine exposes as App: which addresses may be opened,
 * how an opener failure is reported, and what a desktop host wires in. Each test calls App on a
 * fresh Harness and then compares three traces: the return value, the addresses handed to the
 * opener, and the log. The opener is swapped for a list, so no browser starts, and the desktop
 * opener is checked only through the start info it would use.
 */
using Marrowgate.Desktop.Hosting;
using Marrowgate.Platform.Application;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Services;

public sealed class ApplicationServicesTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly List<string> _opened = new();

    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so _opened and the harness log
    /// start empty and the exact-list and single-warning checks hold.
    /// </summary>
    public ApplicationServicesTests() => _h.Engine.App.Opener = _opened.Add;

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData("https://marrowgate.example/privacy")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.com/a?b=1&c=2;d=$(x)")]
    [InlineData("https://example.com/path/http://not-a-second-scheme")]
    [InlineData("http://127.0.0.1:8080/x")]
    public void Absolute_web_addresses_open_as_given(string address)
    {
        Assert.True(_h.Engine.App.OpenAddress(address));
        Assert.Equal([address], _opened);
        Assert.Equal([address], _h.Engine.App.OpenedAddresses);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("/relative/path")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("market://details?id=x")]
    [InlineData("https://")]
    [InlineData("https://http://example.com")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\"; rm -rf ~")]
    [InlineData("https://example.com/'x'")]
    [InlineData("https://example.com/\nsecond line")]
    [InlineData("https://example.com/`id`")]
    [InlineData("-https://example.com")]
    [InlineData("https://trusted.example@evil.example/")]
    [InlineData("https://example.com:/x")]
    [InlineData("https://example.com:80a/")]
    public void Anything_else_is_refused_with_one_line_and_never_reaches_the_opener(string? address)
    {
        Assert.False(_h.Engine.App.OpenAddress(address));
        Assert.Empty(_opened);
        Assert.Empty(_h.Engine.App.OpenedAddresses);
        // OpenAddress returns false rather than throwing, even for null, and leaves just one
        // warning per refusal.
        Assert.Single(_h.Log.Warnings, w => w.Message.StartsWith("refused to open"));
        // The "\nsecond line" case is the one that matters here: the refused text must not break
        // the log entry in two.
        Assert.DoesNotContain(_h.Log.Entries, e => e.Message.Contains('\n'));
    }

    /// <summary>
    /// The prefix is 20 characters, so the address is 20 + 2048 = 2068 long and is otherwise well
    /// formed; its length is what gets it refused.
    /// </summary>
    [Fact]
    public void An_address_over_2048_characters_is_refused() =>
        Assert.False(_h.Engine.App.OpenAddress("https://example.com/" + new string('a', 2048)));

    [Fact]
    public void An_opener_that_fails_is_logged_and_reported()
    {
        _h.Engine.App.Opener = _ => throw new InvalidOperationException("no browser");
        // The opener's exception is caught inside OpenAddress; the caller sees only false and the
        // log carries the exception's message.
        Assert.False(_h.Engine.App.OpenAddress("https://example.com"));
        Assert.Contains(_h.Log.Errors, e => e.Message.Contains("could not open https://example.com: no browser"));
    }

    [Fact]
    public void The_system_opener_gets_the_address_as_its_only_argument_and_no_shell()
    {
        const string address = "https://example.com/?q=a&b=$(whoami);c|d";
        var info = GameHost.OpenerStartInfo(address);
        Assert.NotNull(info);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", info!.FileName);
        Assert.False(info!.UseShellExecute);
        // Using ArgumentList with Arguments left empty passes the address as a single argument, so
        // "$(", ";" and "|" stay plain text.
        Assert.Equal([address], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Headless_the_host_fills_the_memory_and_addresses_are_only_recorded()
    {
        // The constructor's opener is cleared first, otherwise the null check after the headless
        // wiring would say nothing about the wiring.
        _h.Engine.App.Opener = null;
        GameHost.WireApplicationServices(_h.Engine, headless: true);
        Assert.Null(_h.Engine.App.Opener);
        Assert.True(_h.Engine.App.SystemMemoryMB > 0);
        // A null opener still counts as success: the address is recorded and logged, and true is
        // returned.
        Assert.True(_h.Engine.App.OpenAddress("https://example.com/store"));
        Assert.Equal(["https://example.com/store"], _h.Engine.App.OpenedAddresses);
        Assert.Contains(_h.Log.Entries, e => e.Message == "opening https://example.com/store");

        GameHost.WireApplicationServices(_h.Engine, headless: false);
        Assert.NotNull(_h.Engine.App.Opener);
    }

    [Fact]
    public void The_desktop_has_no_gyroscope_or_head_tracking_and_game_services_go_to_a_stand_in_panel()
    {
        var app = _h.Engine.App;
        Assert.False(app.SupportsGyroscope);
        Assert.False(app.SupportsHeadTracking);
        Assert.Equal(System.Numerics.Vector3.Zero, app.GyroscopeRotationRate);

        app.ShowGameServicesScreen("achievements");
        Assert.Contains(_h.Log.Entries, e => e.Message == "game services: no panel for the 'achievements' screen");
        var shown = new List<string>();
        app.GameServicesPanel = shown.Add;
        app.ShowGameServicesScreen("leaderboards");
        Assert.Equal(["leaderboards"], shown);
        // Both requests are recorded, including the first one, which was made before a panel was
        // set and so reached only the log.
        Assert.Equal(["achievements", "leaderboards"], app.GameServicesScreens);
        Assert.True(ApplicationServices.IsWebAddress("https://example.com"));
    }
}
