using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Decoration;

/// <summary>
/// A furnished room's clutter. <see cref="CleanUp"/> puts the clutter away (its objects are
/// deactivated) and brings out the tidy furnishing; <see cref="MakeMess"/> undoes it. A room
/// with no clutter listed uses the children of its child named "Clutter".
/// </summary>
public class InteriorDisplay : Behaviour
{
    public const string ClutterChildName = "Clutter";

    /// <summary>The mess lying about; put away by <see cref="CleanUp"/>.</summary>
    public List<SceneObject> Clutter = new();

    /// <summary>Shown once the room is tidy (folded stacks, a made bed); hidden while messy.</summary>
    public List<SceneObject> TidyItems = new();

    /// <summary>Played when the room is tidied (a puff of dust), if set.</summary>
    public ParticleEffect? TidyEffect;

    /// <summary>The room has been tidied.</summary>
    public bool IsClean { get; private set; }

    /// <summary>Times the room was tidied (a clean room tidied again counts nothing).</summary>
    public int CleanUps { get; private set; }

    protected override void OnCreate()
    {
        if (Clutter.Count == 0 && SceneObject.FindChild(ClutterChildName) is { } pile)
            Clutter.AddRange(pile.Children);
        foreach (var t in TidyItems)
            if (t is { IsDestroyed: false }) t.SetActive(IsClean);
    }

    /// <summary>Tidies the room's clutter away.</summary>
    public virtual void CleanUp()
    {
        if (IsClean) return;
        if (Clutter.Count == 0) Log.Info($"InteriorDisplay on '{Name}': no clutter to tidy");
        foreach (var item in Clutter)
            if (item is { IsDestroyed: false }) item.SetActive(false);
        foreach (var t in TidyItems)
            if (t is { IsDestroyed: false }) t.SetActive(true);
        IsClean = true;
        CleanUps++;
        if (TidyEffect is { IsDestroyed: false } fx) fx.Play();
    }

    /// <summary>Spreads the clutter out again.</summary>
    public virtual void MakeMess()
    {
        foreach (var item in Clutter)
            if (item is { IsDestroyed: false }) item.SetActive(true);
        foreach (var t in TidyItems)
            if (t is { IsDestroyed: false }) t.SetActive(false);
        IsClean = false;
    }
}
