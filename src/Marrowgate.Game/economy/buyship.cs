using Marrowgate.Game.Progress;

namespace Marrowgate.Game.Economy;

#pragma warning disable CS8981 // the scenes and the console know the shop by this name
/// <summary>
/// Sells the ship for 7000. It sets the helicopter's flag `ind4` (buying the ship unlocks the
/// helicopter) and looks at it only at start, so after a helicopter purchase it stays until the
/// scene starts again. No purchase panel.
/// </summary>
public class buyship : VehicleShop
#pragma warning restore CS8981
{
    public override int Price => 7000;

    protected override ref int Flag(Save save) => ref save.ind4;
}
