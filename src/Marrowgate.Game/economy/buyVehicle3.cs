using Marrowgate.Game.Progress;

namespace Marrowgate.Game.Economy;

/// <summary>Sells the third car for 25000 (flag `ind5`).</summary>
public class buyVehicle3 : VehicleShopWithPanel
{
    public override int Price => 25000;

    protected override ref int Flag(Save save) => ref save.ind5;
}
