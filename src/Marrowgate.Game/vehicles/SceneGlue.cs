using System.Globalization;
using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Vehicles;

/// <summary>Slides a panel in from the left while its animator is in the "Open" state, back out otherwise.</summary>
public class SlidePanel : Behaviour
{
    public Animator? animator;
    public float shownX = 14f;
    public float hiddenX = -330f;
    public float seconds = 0.25f;

    [NotCopied] private float _velocity;
    [NotCopied] private bool? _open;

    protected override void OnUpdate()
    {
        if (Get<UiRect>() is not { } rect || animator is null) return;
        bool open = animator.IsInState("Open");
        // Slid away, its controls are not shown: neither clicks nor their keys reach them.
        if (_open != open)
        {
            _open = open;
            foreach (var button in SceneObject.GetAllInChildren<Button>(includeInactive: true)) button.Interactable = open;
        }
        float goal = open ? shownX : hiddenX;
        float x = Player.Smoothing.SmoothDamp(rect.AnchoredPosition.X, goal, ref _velocity, seconds, Time.Delta);
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }

    /// <summary>The slide's two states and the triggers that switch them.</summary>
    public static AnimationSet Set()
    {
        var set = new AnimationSet("Call Panel").AddTrigger("open").AddTrigger("close");
        var closed = set.AddState("Closed", 1f, loop: true);
        var open = set.AddState("Open", 1f, loop: true);
        set.AddTransition(closed, open).WhenTrigger("open");
        set.AddTransition(open, closed).WhenTrigger("close");
        return set;
    }
}

/// <summary>Hides its object a few seconds after it is shown (notices and purchase panels).</summary>
public class HideAfter : Behaviour
{
    public float seconds = 3f;

    protected override void OnEnable() => Invoke(nameof(Hide), seconds);

    protected override void OnDisable() => CancelInvoke(nameof(Hide));

    public void Hide() => SceneObject.SetActive(false);
}

/// <summary>Sets its object down on whatever lies below it (a roof, the ground) before the first frame.</summary>
public class SnapToSurface : Behaviour
{
    public float height = 0f;
    public float from = 400f;

    protected override void OnStart()
    {
        var top = SceneObject.Position with { Y = from };
        if (Engine.Physics.Raycast(top, -Vector3.UnitY, out var hit, from + 100f, LayerMask.Everything))
            SceneObject.Position = hit.Point + new Vector3(0f, height, 0f);
    }
}

/// <summary>
/// The flight map: a control shown in flight opens a list of the landing pads with their bearing and
/// distance; while it is open the on-screen flight controls are off (the keys still fly).
/// </summary>
public class HeliMap : Behaviour
{
    public Heli? heli;
    public SceneObject? button;
    /// <summary>Shown only in flight (the flight panel and this map's control live in it).</summary>
    public SceneObject? flightHud;
    public SceneObject? map;
    public TextLabel? list;
    public List<SceneObject> pads = new();

    protected override void OnStart() => map?.SetActive(false);

    protected override void OnUpdate()
    {
        bool flying = heli is { IsDestroyed: false, bul: true };
        if (button is not null && button.ActiveSelf != flying) button.SetActive(flying);
        if (flightHud is not null && flightHud.ActiveSelf != flying) flightHud.SetActive(flying);
        if (!flying && map is { ActiveSelf: true }) Toggle();
        if (map is not { ActiveSelf: true } || list is null || heli?.Body is not { } body) return;
        var lines = pads.Where(p => !p.IsDestroyed).Select(p =>
        {
            var d = p.Position - body.Position;
            float bearing = Placement.Wrap(Placement.Yaw(d));
            string[] names = ["N", "NE", "E", "SE", "S", "SW", "W", "NW"];
            string dir = names[(int)MathF.Round((bearing < 0 ? bearing + 360f : bearing) / 45f) % 8];
            float metres = new Vector2(d.X, d.Z).Length();
            return $"{p.Name.Replace("HeliPad", "")}: {metres.ToString("0", CultureInfo.InvariantCulture)} m {dir}";
        });
        list.Text = string.Join("\n", lines);
    }

    public void Toggle()
    {
        if (map is null || heli is null) return;
        bool open = !map.ActiveSelf;
        map.SetActive(open);
        if (open) heli.MapOpen();
        else heli.MapClose();
    }
}

/// <summary>Shows its target only while the hero is on foot: not driving, riding the ship or flying.</summary>
public class OnFootOnly : Behaviour
{
    public SceneObject? target;
    public Heli? heli;

    protected override void OnUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        bool onFoot = !Player.GameControl.driving && heli is not { IsDestroyed: false, bul: true };
        if (target.ActiveSelf != onFoot) target.SetActive(onFoot);
    }
}
