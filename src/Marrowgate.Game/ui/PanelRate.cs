using System.Collections;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.UI;

/// <summary>
/// The panel asking for a star rating. A confirmation stores "RateQG" = 1 and the panel never
/// opens again; "Later" only closes it.
/// </summary>
public class PanelRate : Behaviour
{
    public const string RatedKey = "RateQG";
    public const string DefaultUrlAndroid = "https://play.marrowgate.example/store/apps/details?id=com.marrowgate.five";
    public const string DefaultUrlIos = "https://apps.marrowgate.example/app/marrowgate-5/id1000000005";

    private static readonly EngineSlot<PanelRate> InstanceSlot = new();

    /// <summary>The live rating panel of the running engine.</summary>
    public static PanelRate? Instance
    {
        get => InstanceSlot.Value is { IsDestroyed: false } p ? p : null;
        set => InstanceSlot.Value = value;
    }

    /// <summary>Store page links (settings).</summary>
    public string UrlAndroid = DefaultUrlAndroid;
    public string UrlIos = DefaultUrlIos;
    public SceneObject? Parent;
    public List<SceneObject?> MyStars = new();
    public int NbrStars;
    public SceneObject? BtnSure;
    public SceneObject? BtnLater;
    public SceneObject? Thanks;

    [NotCopied] private bool _warnedStars;

    protected override void OnCreate()
    {
        // A stray copy (a second rating canvas) must not take over from the first.
        if (Instance is null || Instance == this) Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (InstanceSlot.Value == this) Instance = null;
    }

    public void Open()
    {
        if (Prefs.GetInt(RatedKey) != 0) return;
        if (Parent is null) { Log.Warning($"{Where}.Parent is not set: nothing to open"); return; }
        Parent.SetActive(true);
    }

    public void Close() => Parent?.SetActive(false);

    /// <summary>Star buttons pass 1 to 5: that many filled stars; more than there are fills all, negative none.</summary>
    public void Rate(int nbr)
    {
        NbrStars = nbr;
        for (int i = 0; i < MyStars.Count; i++)
        {
            var filled = Filled(i);
            filled?.SetActive(i < nbr);
        }
    }

    private SceneObject? Filled(int i)
    {
        var star = MyStars[i];
        if (star is { Children.Count: > 0 }) return star.Children[0];
        if (!_warnedStars)
        {
            _warnedStars = true;
            Log.Warning($"{Where}.MyStars[{i}] is missing or has no filled image; skipped");
        }
        return null;
    }

    public void Sure()
    {
        Prefs.SetInt(RatedKey, 1);
        Prefs.Flush();
        if (NbrStars < 3) StartSequence(TimedClose(1f));
        else
        {
            OpenLink();
            Close();
        }
    }

    public void OpenLink() => Engine.App.OpenAddress(UrlAndroid);

    /// <summary>The thank-you line for <paramref name="delay"/> seconds, then closed and reset.</summary>
    public IEnumerator TimedClose(float delay)
    {
        Thanks?.SetActive(true);
        BtnSure?.SetActive(false);
        BtnLater?.SetActive(false);
        yield return Wait.Seconds(delay);
        Close();
        BtnSure?.SetActive(true);
        BtnLater?.SetActive(true);
        Thanks?.SetActive(false);
    }

    private string Where => $"{SceneObject.Path}: PanelRate";
}

/// <summary>Opens the rating panel when its scene starts.</summary>
public class PanelRateCall : Behaviour
{
    protected override void OnStart()
    {
        if (PanelRate.Instance is { } panel) panel.Open();
        else Log.Warning($"{SceneObject.Path}: PanelRateCall: no PanelRate.Instance (no rating canvas loaded); skipped");
    }
}

/// <summary>Keeps the rating panel's canvas across scene loads; a second copy removes itself.</summary>
public class CanvasPanelRate : Behaviour
{
    private static readonly EngineSlot<CanvasPanelRate> InstanceSlot = new();

    public static CanvasPanelRate? Instance
    {
        get => InstanceSlot.Value is { IsDestroyed: false } c ? c : null;
        private set => InstanceSlot.Value = value;
    }

    protected override void OnCreate()
    {
        if (Instance is { } first && first != this)
        {
            Engine.DestroyNow(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.Root.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (InstanceSlot.Value == this) Instance = null;
    }
}
