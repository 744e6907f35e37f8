/*
 * Plays the demo scene without a window: the constructor loads it into a Harness, and each test
 * advances game time with Seconds and then reads components found by object path. xUnit creates a
 * new instance of the class for each test, so landings, positions and the pressed button do not
 * carry over. The expected values depend on the elapsed time, so a changed wait needs new numbers.
 */
using System.Numerics;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Navigation;
using Marrowgate.Platform.UI;

namespace Marrowgate.Desktop.Tests;

/// <summary>The demo scene, headless: it is the start scene and must keep working end to end.</summary>
public sealed class DemoSceneTests : IDisposable
{
    private readonly Harness _harness = new();

    public DemoSceneTests()
    {
        GameScenes.RegisterAll(_harness.Engine);
        Assert.NotNull(_harness.Engine.Scenes.LoadNow(DemoScene.Name));
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Walkers_follow_their_agents_and_the_button_makes_them_run()
    {
        var engine = _harness.Engine;
        var walker = engine.Find("People/Walker 1")!;
        var start = walker.Position;
        _harness.Seconds(3f);
        Assert.True(walker.Get<NavAgent>()!.HasPath);
        float walked = Vector3.Distance(start, walker.Position);
        // Measured straight from start to end, so 3 s of walking means a mean speed of about 1.2
        // to 1.5 m/s; a turn on the way would shorten it.
        Assert.InRange(walked, 3.5f, 4.6f);
        Assert.Equal("Walk", walker.Get<Animator>()!.CurrentState.Name);

        var button = engine.Find("HUD/Panel/Hurry Button")!.Get<Button>()!;
        button.Press();
        _harness.Seconds(1f);
        Assert.Equal("Run", walker.Get<Animator>()!.CurrentState.Name);
        Assert.StartsWith("People are running", engine.Find("HUD/Panel/Status")!.Get<TextLabel>()!.Text);
    }

    [Fact]
    public void The_crate_falls_into_the_landing_zone_again_and_again()
    {
        var engine = _harness.Engine;
        var landing = engine.Find("Landing Zone/Volume")!.Get<DemoLanding>()!;
        _harness.Seconds(2f);
        Assert.Equal(1, landing.Landings);
        var crate = engine.Find("Falling Crate")!;
        Assert.InRange(crate.Position.Y, 0.4f, 0.6f);
        // A fall takes about 1.3 s and the next drop comes 2.5 s after a landing.
        _harness.Seconds(8f);
        // One cycle is 2.5 + 1.3 = 3.8 s, so landings come at about 1.3, 5.1 and 8.9 s. At 10 s
        // there are three, and the fourth is due near 12.7 s.
        Assert.Equal(3, landing.Landings);
        Assert.Contains("crate landings: 3", engine.Find("HUD/Panel/Status")!.Get<TextLabel>()!.Text);
    }

    [Fact]
    public void The_panel_and_its_bar_are_laid_out_on_screen()
    {
        _harness.Seconds(3f);
        var items = _harness.Engine.Ui.DrawList();
        Assert.Contains(items, i => i.Element.SceneObject.Name == "Panel" && i.ScreenRect.X == 20 && i.ScreenRect.Y == 20);
        var bar = _harness.Engine.Find("HUD/Panel/Bar Track/Bar Fill")!.Get<Image>()!;
        Assert.InRange(bar.FillAmount, 0.09f, 0.11f);
    }
}
