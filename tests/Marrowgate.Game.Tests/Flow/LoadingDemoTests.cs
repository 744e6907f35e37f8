/*
 * Checks the page that waits and then moves on to a stored level. The constructor registers the
 * three scenes, and the test stores a name, opens scene2 and steps the harness clock to either
 * side of the one-second wait. xUnit builds a new instance for each case, so no stored name
 * carries over.
 */
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Flow;

/// <summary>The loading page reads its target from "LevelName"; anything unusable falls back to the first page, with a line.</summary>
public sealed class LoadingDemoTests : IDisposable
{
    private readonly Harness _h = new();

    public LoadingDemoTests()
    {
        foreach (var name in new[] { "LoadingBars/scene1", "LoadingBars/scene3" })
            _h.Engine.Scenes.Register(name, s => s.CreateObject(name));
        // The object's name matters, because the fallback log line is searched for "scene2 on
        // 'Page'".
        _h.Engine.Scenes.Register("LoadingBars/scene2", s => s.CreateObject("Page").Add<scene2>());
    }

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData("LoadingBars/scene3", "LoadingBars/scene3", false)]
    [InlineData("", "LoadingBars/scene1", true)]
    [InlineData("Nowhere", "LoadingBars/scene1", true)]
    public void The_loading_page_waits_a_second_then_loads_the_stored_level(string stored, string expected, bool logged)
    {
        // The empty case writes nothing, so it covers a missing key rather than a stored empty
        // string.
        if (stored.Length > 0) _h.Engine.Store.SetString("LevelName", stored);
        _h.Engine.Scenes.LoadNow("LoadingBars/scene2");
        _h.Seconds(0.9f);
        Assert.Equal("LoadingBars/scene2", _h.Engine.Scenes.ActiveScene!.Name);
        // This brings the total to 1.3 s, past the one-second wait.
        _h.Seconds(0.4f);
        Assert.Equal(expected, _h.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(logged, _h.Log.Entries.Any(e => e.Message.Contains("scene2 on 'Page'")));
        Assert.Empty(_h.Log.Errors);
    }
}
