using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Services;

/// <summary>Hosts the publisher's consent panel for the whole run.</summary>
public class QuorlinGdpr : Behaviour
{
    private static readonly EngineSlot<QuorlinGdpr> Stored = new();

    /// <summary>The live instance of the running engine (none in a new engine).</summary>
    public static QuorlinGdpr? _instance { get => PublisherStatics.LiveIn(Stored.Value); set => Stored.Value = value; }

    public SceneObject? GDPRpanel;

    public static QuorlinGdpr? Live => _instance;

    protected override void OnCreate()
    {
        if (Live is { } first && first != this)
        {
            Destroy(this);
            return;
        }
        _instance = this;
        SceneObject.Root.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        Stored.Release(this);
    }

    public void ShowGDPR()
    {
        if (GDPRpanel is null)
        {
            Log.Warning($"QuorlinGdpr on '{SceneObject.Path}': GDPRpanel is not set");
            return;
        }
        GDPRpanel.SetActive(true);
    }
}

/// <summary>
/// The consent panel: three boxes to tick, an accept button usable only when all three are
/// ticked. Accepting tells <see cref="ValidateCallback"/> and hides the panel.
/// </summary>
public class GPDRpanelManager : Behaviour
{
    private static readonly EngineSlot<GPDRpanelManager> Stored = new();

    /// <summary>The live instance of the running engine (none in a new engine).</summary>
    public static GPDRpanelManager? _instance { get => PublisherStatics.LiveIn(Stored.Value); set => Stored.Value = value; }

    public Button? PlayButton;
    public int activeButton;
    public Action? ValidateCallback;

    public static readonly Color ReadyColor = new(0.95f, 0.6f, 0.15f);
    public static readonly Color GreyedColor = new(0.45f, 0.45f, 0.45f);

    public static GPDRpanelManager? Live => _instance;

    protected override void OnCreate()
    {
        if (Live is { } first && first != this)
        {
            Destroy(this);
            return;
        }
        _instance = this;
        SceneObject.Root.KeepAcrossLoads();
    }

    // The scene fills the references after adding the behaviour: check them before the first frame.
    protected override void OnStart() => Refresh();

    protected override void OnDestroyed()
    {
        Stored.Release(this);
    }

    /// <summary>Bound to each box: ticked counts up, cleared counts down (never outside 0…3).</summary>
    public void CheckToggle(bool value)
    {
        activeButton = Math.Clamp(activeButton + (value ? 1 : -1), 0, 3);
        Refresh();
    }

    /// <summary>The accept button. Below three ticked boxes nothing is recorded.</summary>
    public void ValidateGDPR()
    {
        if (activeButton < 3)
        {
            Log.Warning($"GPDRpanelManager: accept asked with {activeButton} of 3 boxes ticked; nothing recorded");
            return;
        }
        var callback = ValidateCallback;
        try { callback?.Invoke(); }
        finally { SceneObject.SetActive(false); }
    }

    private bool _saidNoButton;

    private void Refresh()
    {
        if (PlayButton is null)
        {
            if (!_saidNoButton) Log.Warning($"GPDRpanelManager on '{SceneObject.Path}': PlayButton is not set; the boxes still count");
            _saidNoButton = true;
            return;
        }
        PlayButton.Interactable = activeButton == 3;
        if (PlayButton.TargetGraphic is { } face) face.Color = activeButton == 3 ? ReadyColor : GreyedColor;
    }
}
