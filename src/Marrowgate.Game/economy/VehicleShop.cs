using System.Collections;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Economy;

/// <summary>
/// A shop point for one vehicle: walking in shows the buy control; buying takes the price, sets
/// the ownership flag and removes the shop; too little money shows the money-short panel for 1 s.
/// </summary>
public abstract class VehicleShop : Behaviour
{
    public const string PlayerTag = "Player";
    public const float ShortPanelSeconds = 1f;

    public Button? BuyButton;
    public SceneObject? panel;
    public SceneObject? Audio;

    [NotCopied] private MissingReference? _missing;

    /// <summary>What the vehicle costs.</summary>
    public abstract int Price { get; }

    /// <summary>The ownership flag this shop sets.</summary>
    protected abstract ref int Flag(Save save);

    /// <summary>The helicopter shop watches its flag every frame; the others look once, at start.</summary>
    protected virtual bool WatchesOwnership => false;

    /// <summary>Shown after a purchase; the ship shop has none.</summary>
    protected virtual SceneObject? Purchased => null;

    private MissingReference Missing => _missing ??= new MissingReference();

    /// <summary>Owned only when the stored flag is exactly 1; any other value counts as not bought.</summary>
    public bool Owned => Save.save is { } s && Flag(s) == 1;

    protected override void OnStart()
    {
        BuyButton?.SceneObject.SetActive(false);
        panel?.SetActive(false);
        if (!WatchesOwnership && Owned) Destroy(SceneObject);
    }

    protected override void OnUpdate()
    {
        if (WatchesOwnership && Owned) Destroy(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != PlayerTag) return;
        if (Missing.Check(this, BuyButton, nameof(BuyButton))) BuyButton!.SceneObject.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != PlayerTag) return;
        BuyButton?.SceneObject.SetActive(false);
    }

    /// <summary>The buy control's operation.</summary>
    public void Buy()
    {
        if (Save.save is not { } save)
        {
            Log.Error($"{GetType().Name} on '{Name}': no progress record (Save.save) to pay from; nothing bought");
            return;
        }
        // Integer money: "less than the price" is money <= price - 1, so a negative purse never buys.
        if (save.money <= Price - 1)
        {
            if (Missing.Check(this, panel, nameof(panel))) panel!.SetActive(true);
            StartSequence(HideShortPanel());
            return;
        }
        save.money -= Price;
        Flag(save) = 1;
        BuyButton?.SceneObject.SetActive(false);
        if (Audio?.Get<AudioSource>() is { } sound) sound.Play();
        else Missing.Check<AudioSource>(this, null, nameof(Audio));
        Purchased?.SetActive(true);
        Destroy(SceneObject);
    }

    private IEnumerator HideShortPanel()
    {
        yield return Wait.Seconds(ShortPanelSeconds);
        panel?.SetActive(false);
    }
}
