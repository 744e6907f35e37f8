using System.Numerics;
using Marrowgate.Game.Hud;
using Marrowgate.Game.Progress.Radio;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.UI;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.City;

public static partial class CityScene
{
    /// <summary>Seconds of the flight over the districts that opens the city.</summary>
    public const float FlightSeconds = 4.5f;

    /// <summary>
    /// The city's intro: the first time, the four vehicles for sale on the showroom plaza; then
    /// (every time) a flight over the districts down to the hero, the HUD and his camera back at its end.
    /// </summary>
    private static void BuildIntro(Scene scene, StaticBoxes boxes, HeroRig hero, SceneObject hud)
    {
        var plaza = CityMap.Showroom;
        var centre = new Vector3((plaza.X0 + plaza.X1) / 2f, CityMap.GroundY, (plaza.Z0 + plaza.Z1) / 2f);
        boxes.Add(centre + new Vector3(0f, 0.14f, 0f), new Vector3(plaza.X1 - plaza.X0, 0.1f, plaza.Z1 - plaza.Z0), new Color(0.82f, 0.8f, 0.76f), "Ground");
        boxes.Add(centre + new Vector3(0f, 0.2f, 0f), new Vector3(26f, 0.1f, 14f), new Color(0.25f, 0.25f, 0.3f), "Ground");
        var display = scene.CreateObject("Showroom");
        SceneObject Show(string name, float dx, Color paint, bool bike = false)
        {
            var root = display.CreateChild(name);
            root.Position = centre + new Vector3(dx, 0.85f, 0f);
            root.EulerAngles = new Vector3(0f, 200f, 0f);
            if (bike) VehicleFactory.BuildMotorbike(root, paint);
            else VehicleFactory.BuildCar(root, paint);
            // On show only: held still, not for boarding.
            root.Get<RigidBody>()!.IsKinematic = true;
            return root;
        }
        var bikeShow = Show("Bike", -9f, new Color(0.85f, 0.15f, 0.15f), bike: true);
        var buggati = Show("Buggati", -3f, new Color(0.1f, 0.3f, 0.85f));
        var bloom = Show("Bloom", 3f, new Color(0.95f, 0.55f, 0.75f));
        var limo = Show("Limo", 9f, new Color(0.08f, 0.08f, 0.1f));
        limo.LocalScale = new Vector3(1f, 1f, 1.45f);

        var background = hero.Camera.Get<Camera>()!.Background;
        var showcase = scene.CreateObject("Showcase Camera");
        showcase.Tag = Camera.MainCameraTag;
        showcase.Position = centre + new Vector3(0f, 6f, -22f);
        showcase.LookAt(centre + new Vector3(0f, 0.5f, 0f));
        showcase.Add<Camera>(c => { c.Depth = 2f; c.FarClip = 400f; c.Background = background; });
        var sign = Kit.Canvas(scene, "Showcase Canvas", sortOrder: 15);
        Kit.Label(sign, "Caption", "For sale: Bike, Buggati, Bloom and Limo - in the garage", new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(900, 44), 28, TextAlignment.MiddleCenter, Kit.Accent);
        sign.SetParent(showcase);
        showcase.SetActive(false);

        var flight = scene.CreateObject("City Intro Camera");
        flight.Tag = Camera.MainCameraTag;
        flight.Add<Camera>(c => { c.Depth = 2f; c.FarClip = 900f; c.Background = background; });
        flight.Add<CamAnimScript>();
        flight.Add<CameraFlight>(f =>
        {
            f.seconds = FlightSeconds;
            f.points = [new(880f, 90f, 120f), new(560f, 110f, 300f), new(300f, 130f, 560f), new(200f, 90f, 260f), CityMap.HomeReturn + new Vector3(0f, 30f, -40f)];
            f.lookAt = [new(700f, 10f, 250f), new(400f, 20f, 420f), new(330f, 20f, 300f), new(336f, 20f, 172f), CityMap.HomeReturn];
            f.follow = hero.Player;
            f.OnFinished.Bindings.Add(new OperationBinding(flight, nameof(CamAnimScript), nameof(CamAnimScript.StopCityAnimCam)));
        });
        flight.SetActive(false);

        scene.CreateObject("CityAnimationScript").Add<CityAnimationScript>(c =>
        {
            c.MainCanvas = hud;
            c.MainCam = hero.Camera;
            c.AnimCam = flight;
            c.ItemsToPurchaseCam = showcase;
            c.Bike = bikeShow;
            c.Buggati = buggati;
            c.Bloom = bloom;
            c.Limo = limo;
        });
    }

    /// <summary>What the other parts of the game add to the city, once each.</summary>
    private static void CallHooks(Scene scene, HeroRig hero)
    {
        CityMissions.Build(scene);
        CityStory.Build(scene, hero);
        // The population replaces the plain walkers with its people and makes the city's traffic cars wreckable.
        CityPopulation.Build(scene);
        CityPopulation.EquipHero(hero.Player);
        CityVehicles.Build(scene);
        // The desktop's maps, settings and hints, and the vehicle radio, go on the HUD built above.
        CityHudMap.Build(scene);
        CityRadio.Build(scene);
    }
}
