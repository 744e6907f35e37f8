using Marrowgate.Game.Scenes;
using Marrowgate.Game.Services;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Services;

public sealed class ExampleAdsTests
{
    [Fact]
    public void The_sample_screen_is_registered_outside_the_build_list_and_its_buttons_reach_the_facade()
    {
        Assert.Contains(GameScenes.Builders(), b => b.Name == ExampleAds.SceneName);
        Assert.DoesNotContain(ExampleAds.SceneName, GameScenes.BuildList);

        using var h = new Harness();
        h.Engine.Store.SetInt("NeedGDPR", 0);
        h.Load(ExampleAds.SceneName, ExampleAds.Build);
        h.Seconds(1.2f);
        h.Engine.Find("Loot (rewarded)")!.Get<Button>()!.Press();
        h.Seconds(5.2f);
        Assert.Contains(h.Log.Entries, e => e.Message == "Earned Extra Coins");
        HouseAdNetwork.Current!.CloseFullScreen();
        h.Frame();

        h.Engine.Store.SetString(HouseAdNetwork.ModeKey, "nofill");
        h.Seconds(1.1f); // the reload fails
        h.Engine.Find("Double money (rewarded)")!.Get<Button>()!.Press();
        Assert.Contains(h.Log.Entries, e => e.Message == "No reward granted");
        Assert.DoesNotContain(h.Log.Entries, e => e.Message == "Grabbed double money");
    }
}
