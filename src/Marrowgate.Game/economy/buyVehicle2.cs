using Marrowgate.Game.Progress;

namespace Marrowgate.Game.Economy;

/// <summary>Sells the second car for 20000 (flag `ind3`).</summary>
public class buyVehicle2 : VehicleShopWithPanel
{
    public override int Price => 20000;

    protected override ref int Flag(Save save) => ref save.ind3;
}
