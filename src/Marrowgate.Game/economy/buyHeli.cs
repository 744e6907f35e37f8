using Marrowgate.Game.Progress;

namespace Marrowgate.Game.Economy;

/// <summary>
/// Sells the helicopter for 15000 (flag `ind4`). The ship sets the same flag, so this shop looks
/// every frame and goes as soon as either one is bought.
/// </summary>
public class buyHeli : VehicleShopWithPanel
{
    public override int Price => 15000;

    protected override bool WatchesOwnership => true;

    protected override ref int Flag(Save save) => ref save.ind4;
}
