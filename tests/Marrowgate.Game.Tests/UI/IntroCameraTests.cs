/*
 * Checks the intro cameras of the city and home scenes: which one shows, for how long, and what
 * comes back when it ends. LoadCity builds a small city around CityAnimationScript, runs one frame
 * so the intro has begun, and returns the objects to inspect. The stored "cam" value decides
 * between the showcase and the flight, and it outlives a harness restart. The last test builds its
 * own home scene and calls CamAnimScript's methods directly, in place of the animation events.
 */
using Marrowgate.Game.Progress;
using Marrowgate.Game.UI;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.UI;

public sealed class IntroCameraTests
{
    /// <summary>
    /// Vehicles keeps the order Bike, Buggati, Bloom, Limo, the same order in which LoadCity
    /// assigns them to the script.
    /// </summary>
    private sealed record City(CityAnimationScript Script, SceneObject Showcase, SceneObject Flight, SceneObject MainCam, SceneObject Canvas, SceneObject[] Vehicles);

    /// <summary>
    /// The locals are filled inside the load callback, so they are usable only after Load returns;
    /// the null-forgiving marks below rely on that.
    /// </summary>
    private static City LoadCity(Harness h)
    {
        CityAnimationScript? script = null;
        SceneObject? show = null, flight = null, cam = null, canvas = null;
        var vehicles = new SceneObject[4];
        h.Load("City", s =>
        {
            show = s.CreateObject("Showcase"); show.SetActive(false);
            flight = s.CreateObject("Flight"); flight.SetActive(false);
            cam = s.CreateObject("MainCam");
            canvas = s.CreateObject("MainCanvas");
            string[] names = ["Bike", "Buggati", "Bloom", "Limo"];
            for (int i = 0; i < 4; i++) vehicles[i] = s.CreateObject(names[i]);
            script = s.CreateObject("Intro").Add<CityAnimationScript>(c =>
            {
                c.ItemsToPurchaseCam = show; c.AnimCam = flight; c.MainCam = cam; c.MainCanvas = canvas;
                c.Bike = vehicles[0]; c.Buggati = vehicles[1]; c.Bloom = vehicles[2]; c.Limo = vehicles[3];
            });
        });
        h.Frame();
        return new City(script!, show!, flight!, cam!, canvas!, vehicles);
    }

    [Fact]
    public void The_showcase_runs_9_seconds_the_first_time_only()
    {
        using var h = new Harness();
        // Half speed is set before the load, so the value 1 found afterwards must come from the
        // intro.
        h.Engine.Clock.TimeScale = 0.5f;
        var city = LoadCity(h);
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
        Assert.True(city.Showcase.ActiveSelf);
        Assert.False(city.Flight.ActiveSelf);
        Assert.False(city.MainCam.ActiveSelf || city.Canvas.ActiveSelf);
        // The two waits reach 8.9 and 9.1 seconds and so enclose the 9 second showcase.
        h.Seconds(8.9f);
        Assert.True(city.Showcase.ActiveSelf);
        h.Seconds(0.2f);
        Assert.False(city.Showcase.ActiveSelf);
        Assert.True(city.Flight.ActiveSelf);
        Assert.All(city.Vehicles, v => Assert.False(v.ActiveSelf));
        // This stored 1 is what makes the second load below skip the showcase.
        Assert.Equal(1, h.Engine.Store.GetInt("cam"));

        h.Restart();
        // The city is loaded again after the restart, so the old record's objects must be replaced
        // before checking. The flight now shows at once, without the 9 seconds.
        city = LoadCity(h);
        Assert.False(city.Showcase.ActiveSelf);
        Assert.True(city.Flight.ActiveSelf);
    }

    [Fact]
    public void A_stored_cam_other_than_1_shows_the_showcase_again()
    {
        using var h = new Harness();
        // The comparison is with exactly 1, so a stored 2 is treated like a first visit.
        h.Engine.Store.SetInt("cam", 2);
        Assert.True(LoadCity(h).Showcase.ActiveSelf);
    }

    [Fact]
    public void Cam_anim_ends_the_flights_and_logs_a_missing_behaviour_once()
    {
        using var h = new Harness();
        SceneObject? menuCanvas = null, menuCam = null, cam = null, homeCanvas = null, homeMenu = null, homeFlight = null;
        CamAnimScript? anim = null;
        h.Load("Home", s =>
        {
            menuCanvas = s.CreateObject("MenuCanvas"); menuCanvas.SetActive(false);
            menuCam = s.CreateObject("MenuCam"); menuCam.SetActive(false);
            cam = s.CreateObject("Cam");
            s.CreateObject("Menu").Add<MenuScript>(m => { m.MainCanvas = menuCanvas; m.Camera = menuCam; m.MainCamera = cam; });
            homeCanvas = s.CreateObject("HomeCanvas");
            homeMenu = s.CreateObject("HomeMenu");
            homeFlight = s.CreateObject("HomeFlight"); homeFlight.SetActive(false);
            s.CreateObject("HomeIntro").Add<HomeAnimationScript>(a => { a.MainCanvas1 = homeCanvas; a.MainMenu = homeMenu; a.AnimCam = homeFlight; });
            // CamAnimScript is given no references here, yet its calls below must act on the
            // objects held by HomeAnimationScript and MenuScript.
            anim = s.CreateObject("Events").Add<CamAnimScript>();
        });
        h.Frame();
        // The home intro has hidden the canvas and menu and started its flight; StopHomeAnim must
        // undo all three.
        Assert.False(homeCanvas!.ActiveSelf || homeMenu!.ActiveSelf);
        Assert.True(homeFlight!.ActiveSelf);

        anim!.StopHomeAnim();
        Assert.True(homeCanvas.ActiveSelf && homeMenu!.ActiveSelf);
        Assert.False(homeFlight.ActiveSelf);

        anim.StopAnim();
        Assert.True(menuCam!.ActiveSelf && menuCanvas!.ActiveSelf);
        Assert.False(cam!.ActiveSelf);

        // No CityAnimationScript exists in this scene. Both calls must return without throwing,
        // and two calls may leave one warning naming the CAS field, so a repeated event does not
        // flood the log.
        anim.StopCityAnimCam();
        anim.StopCityAnimCam();
        Assert.Single(h.Log.Warnings, w => w.Message.Contains("CamAnimScript.CAS"));
    }
}
