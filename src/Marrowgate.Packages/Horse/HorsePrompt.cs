using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Packages.Horse;

/// <summary>
/// The on-screen hint near a horse: shown while the hero can mount, with the key to press,
/// and while he rides, with the riding keys. Hidden otherwise.
/// </summary>
public class HorsePrompt : Behaviour
{
    public HorseController? horse;

    /// <summary>The panel shown and hidden, and the label written.</summary>
    public SceneObject? panel;
    public TextLabel? label;

    /// <summary>Within this many metres of the horse a standing hint names the key (the paddock's sign).</summary>
    public float signRadius = 24f;

    /// <summary>The hero; found by the tag "Player" when not set.</summary>
    public SceneObject? hero;

    [NotCopied] private bool _warned;
    [NotCopied] private double _nextSearch;

    protected override void OnUpdate()
    {
        if (horse is not { IsDestroyed: false } h)
        {
            if (!_warned) { _warned = true; Log.Warning($"HorsePrompt on '{Name}': no horse set; hint hidden"); }
            panel?.SetActive(false);
            return;
        }
        string key = h.mountKey.ToString();
        string? text = h.IsMounted
            ? $"{key}: get off   ·   W trot   ·   Shift gallop   ·   C walk   ·   A/D turn"
            : h.RiderInReach ? $"Press {key} to ride the horse"
            : HeroNear(h) ? $"Ranch: walk up to the horse and press {key} to ride" : null;
        panel?.SetActive(text is not null);
        if (text is not null && label is not null && label.Text != text) label.Text = text;
    }

    private bool HeroNear(HorseController h)
    {
        // The whole-scene search runs at most once a second.
        if (hero is not { IsDestroyed: false } && Time.Now >= _nextSearch)
        {
            _nextSearch = Time.Now + 1.0;
            hero = Engine.FindWithTag(HorseController.PlayerTag);
        }
        return hero is { IsDestroyed: false } o && o.ActiveInHierarchy && System.Numerics.Vector3.Distance(o.Position, h.SceneObject.Position) <= signRadius;
    }
}
