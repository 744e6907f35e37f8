using Marrowgate.Game.Progress;

namespace Marrowgate.Game.Economy;

/// <summary>Sells the first car for 20000 (flag `ind2`).</summary>
public class buyVehicle1 : VehicleShopWithPanel
{
    public override int Price => 20000;

    protected override ref int Flag(Save save) => ref save.ind2;
}
