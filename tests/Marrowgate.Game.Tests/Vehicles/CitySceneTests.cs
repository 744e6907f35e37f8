using System.Numerics;
using Marrowgate.Game.Economy;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Vehicles;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Vehicles;

/// <summary>The city with its vehicle content, as the city scene builds it.</summary>
public sealed class CitySceneTests
{
    public static Harness City()
    {
        var h = new Harness();
        h.Load(CityScene.Name, s => { CityScene.Build(s); CityVehicles.Build(s); });
        h.Frames(3);
        return h;
    }

    [Fact]
    public void The_vehicle_content_builds_and_is_wired()
    {
        using var h = City();
        Assert.Empty(h.Log.Errors);
        var heli = h.Engine.FindFirst<Heli>()!;
        Assert.Equal(CityVehicles.HelicopterName, heli.Body!.Name);
        Assert.Equal("Helicop", heli.Body.Tag);
        Assert.NotNull(heli.Player);
        Assert.NotNull(heli.PlayerCamera!.Get<HeliCamera>());
        Assert.Equal(heli.Body.FindChild("Heli"), heli.PlayerCamera.Get<HeliCamera>()!.ourDrone);
        foreach (var pad in new[] { "HeliPadHarbour", "HeliPadPark", "HeliPadHospital", "HeliPadStadium" })
            Assert.NotNull(h.Engine.Find(pad)!.Get<HeliStation>());
        Assert.Equal(6, h.Engine.FindAll<VehicleShop>().Count);
        Assert.Equal(20, h.Engine.FindAll<Gempos>().Count);
        Assert.NotNull(h.Engine.FindFirst<ActiveReward>());
        Assert.NotNull(h.Engine.FindFirst<VideoAd>());
        var calls = h.Engine.FindFirst<mask>()!;
        Assert.Same(heli.Player, calls.obj);
        Assert.Same(heli.Player, calls.SceneObject.Parent);
        Assert.NotNull(heli.Player!.Get<InOutShip>()!.GetIn);
        Assert.Single(h.Engine.ActiveObjects(), o => o.Name == CityVehicles.HelicopterName);
        Assert.Single(h.Engine.ActiveObjects(), o => o.Name == CityVehicles.BikeTemplate);
        // The hospital pad sits on whatever roof is there.
        Assert.True(h.Engine.Find("HeliPadHospital")!.Position.Y >= 19.5f);
    }

    [Fact]
    public void Buying_the_bike_at_its_shop_and_calling_it_brings_it_beside_the_hero()
    {
        using var h = City();
        var hero = h.Engine.Find("Player")!;
        var shop = h.Engine.FindFirst<buyMoto>()!;
        Save.save!.money = 5000;
        hero.Position = shop.SceneObject.Position + new Vector3(0, 0.05f, 0);
        h.Frames(5);
        Assert.True(shop.BuyButton!.SceneObject.ActiveInHierarchy);
        shop.BuyButton.Press();
        h.Frames(2);
        Assert.Equal(0, Save.save.money);
        Assert.Equal(1, Save.save.ind1);
        var calls = h.Engine.FindFirst<mask>()!;
        calls.CallMoto();
        h.Frames(5);
        var bike = h.Engine.Find(CityVehicles.BikeTemplate)!;
        Assert.True(Vector3.Distance(bike.Position, hero.Position) < 6f, $"{bike.Position} vs {hero.Position}");
    }
}
