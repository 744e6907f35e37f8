namespace Marrowgate.Desktop.Tests.Playing;

/// <summary>
/// A new player's first start, played once for the collection by clicks and keys alone: the
/// consent boxes ticked and accepted, the rating answered, the menu's Play, out of the home's front
/// door, the city's first visit with its showcase, the advert the doorway asked for closed by its
/// key, then the +$200 video. What it saw is kept for its test; the settings it leaves are where
/// the other tests start from (consent given, rating answered, showcase seen).
/// </summary>
public sealed class FirstStart : IDisposable
{
    public const string HomeDoorStep = "0 0.1 6";
    private const string VideoPath = "\"AdsPkg/House Ads/Rewarded Video\"";
    private static readonly float Video = new Marrowgate.Packages.Publisher.HouseAdNetwork().RewardSeconds;

    public FirstStart()
    {
        Folder = Directory.CreateTempSubdirectory("marrowgate-first-").FullName;
        using var game = new HeadlessGame(Folder);
        try
        {
            // The splash (4 s), then the menu's flight with the consent panel over it.
            game.Play("wait 5");
            Seen["consent shown"] = game.Shown("\"GDPR Panel\"").ToString();
            game.Play("click \"Box 1\"; click \"Box 2\"");
            Seen["accept after two boxes"] = game.Get("Accept Button.IsInteractable");
            game.Play("click \"Box 3\"");
            Seen["accept after three boxes"] = game.Get("Accept Button.IsInteractable");
            game.Play("click Accept; frames 2");
            Seen["consent after accept"] = game.Shown("\"GDPR Panel\"").ToString();

            Seen["rating shown"] = game.Shown("RateCanvas/Panel").ToString();
            game.Play("click Star2; click Sure; wait 1.5");
            Seen["rating after sure"] = game.Shown("RateCanvas/Panel").ToString();

            game.Play("wait 1; click StartGame; frames 2");
            Seen["after play"] = game.ActiveScene;
            // The flight round the house, then out of the front door on his own feet.
            game.Play($"wait 4.5; tp Player {HomeDoorStep}; hold w 2; wait 1");
            Seen["after the front door"] = game.ActiveScene;
            // The loading card brings up the city: the four vehicles on show (9 s), the flight in.
            game.Play("wait 2");
            Seen["city"] = game.ActiveScene;
            Seen["advert over the city"] = game.Shown("\"AdsPkg/House Ads/Interstitial\"").ToString();
            game.Play("key escape tap; frames 2");
            Seen["advert after escape"] = game.Shown("\"AdsPkg/House Ads/Interstitial\"").ToString();
            Seen["paused after escape"] = game.Shown("\"Pause Canvas\"").ToString();
            game.Play("wait 14");
            var before = game.Position("Player");
            game.Play("hold w 1.5");
            Seen["walked"] = (game.Position("Player") - before).Length().ToString(System.Globalization.CultureInfo.InvariantCulture);

            // The +$200 video on its key, watched to its reward and closed by the same key as the advert.
            game.Play(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"key t tap; wait {Video + 1f}"));
            Seen["video up"] = game.Shown(VideoPath).ToString();
            game.Play("key escape tap; frames 2");
            Seen["video after escape"] = game.Shown(VideoPath).ToString();
            Seen["paused after the video"] = game.Shown("\"Pause Canvas\"").ToString();
            Seen["money after the video"] = game.Get("Save.save.money");
        }
        catch (Exception e)
        {
            // Its test reports it; the other tests still get what settings there are.
            Failure = e;
        }
        foreach (var (key, value) in game.Prefs()) Stored[key] = value;
    }

    public string Folder { get; }

    /// <summary>Where the run broke off, if it did.</summary>
    public Exception? Failure { get; }

    /// <summary>What the run read at each step.</summary>
    public Dictionary<string, string> Seen { get; } = new(StringComparer.Ordinal);

    /// <summary>The stored settings as the run left them.</summary>
    public Dictionary<string, string> Stored { get; } = new(StringComparer.Ordinal);

    public void Dispose() => HeadlessGame.DeleteFolder(Folder);
}

[CollectionDefinition(Name)]
public sealed class PlayedByInput : ICollectionFixture<FirstStart>
{
    public const string Name = "Played by input";
}

/// <summary>The first start, from the splash to walking in the city, by clicks and keys.</summary>
[Collection(PlayedByInput.Name)]
public sealed class FirstStartTests(FirstStart run)
{
    [Fact]
    public void Consent_ticked_by_clicks_rating_answered_menu_play_home_front_door_city_and_the_advert_closed_by_escape()
    {
        Assert.True(run.Failure is null, run.Failure?.ToString());
        var seen = run.Seen;
        string Step(string key) => seen.TryGetValue(key, out var v) ? v : $"(not reached: {key}; saw {string.Join(", ", seen.Select(p => p.Key + "=" + p.Value))})";

        Assert.Equal("True", Step("consent shown"));
        Assert.Equal("false", Step("accept after two boxes"));
        Assert.Equal("true", Step("accept after three boxes"));
        Assert.Equal("False", Step("consent after accept"));
        Assert.Equal("1", run.Stored.GetValueOrDefault("GDPRAnswered"));

        Assert.Equal("True", Step("rating shown"));
        Assert.Equal("False", Step("rating after sure"));
        Assert.Equal("1", run.Stored.GetValueOrDefault("RateQG"));

        Assert.Equal(Marrowgate.Game.Scenes.HomeScene.Name, Step("after play"));
        Assert.NotEqual(Marrowgate.Game.Scenes.HomeScene.Name, Step("after the front door"));
        Assert.Equal(Marrowgate.Game.Scenes.CityLoader.CityName, Step("city"));

        // The doorway's advert covers the city; its close key takes it away and pauses nothing.
        Assert.Equal("True", Step("advert over the city"));
        Assert.Equal("False", Step("advert after escape"));
        Assert.Equal("False", Step("paused after escape"));

        Assert.True(float.Parse(Step("walked"), System.Globalization.CultureInfo.InvariantCulture) > 2f, Step("walked"));
        Assert.Equal("1", run.Stored.GetValueOrDefault("cam"));

        Assert.Equal("True", Step("video up"));
        Assert.Equal("False", Step("video after escape"));
        Assert.Equal("False", Step("paused after the video"));
        Assert.Equal("200", Step("money after the video"));
    }
}
