using Marrowgate.Game.Progress;

namespace Marrowgate.Game.Economy;

/// <summary>Sells the motorbike for 5000 (flag `ind1`).</summary>
public class buyMoto : VehicleShopWithPanel
{
    public override int Price => 5000;

    protected override ref int Flag(Save save) => ref save.ind1;
}
