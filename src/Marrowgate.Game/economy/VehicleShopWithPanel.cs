using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Economy;

/// <summary>A shop whose purchase opens a panel.</summary>
public abstract class VehicleShopWithPanel : VehicleShop
{
    public SceneObject? PurchasedPanel;

    protected override SceneObject? Purchased => PurchasedPanel;
}
