/*
 * Shows the get-out button while a collider with the helicopter tag stays in the pad's trigger and
 * the linked Heli is flying, and hides it when that collider leaves.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Vehicles;

/// <summary>A landing pad: the get-out control shows only while the flying helicopter is over it.</summary>
public class HeliStation : Behaviour
{
    public const string HelicopterTag = "Helicop";

    public Button? GetOutButton;
    public SceneObject? HeliTrigger;

    [NotCopied] private bool _reported;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag != HelicopterTag) return;
        if (HeliTrigger?.Get<Heli>() is not { } heli)
        {
            if (!_reported) Log.Warning($"HeliStation on '{Name}': HeliTrigger {(HeliTrigger is null ? "is not set" : $"'{HeliTrigger.Name}' carries no Heli")}; the pad offers nothing");
            _reported = true;
            return;
        }
        // Heli.In sets bul and Heli.Out clears it, so a parked helicopter resting on the pad does
        // not bring the button up.
        if (heli.bul) GetOutButton?.SceneObject.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == HelicopterTag) GetOutButton?.SceneObject.SetActive(false);
    }
}
