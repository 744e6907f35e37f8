using System.Numerics;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Hud;

/// <summary>
/// The player's waypoint, set and cleared on the full map. It is a scene object the route line
/// can take as its target: while no mission runs the route guides to it; a mission's own target
/// wins. Reaching it (within 10 units, on the ground plan) clears it.
/// </summary>
public class MapWaypoint : Behaviour
{
    public const float ArriveDistance = 10f;

    public static MapWaypoint? instance { get => GameContext.Current.Waypoint; set => GameContext.Current.Waypoint = value; }

    /// <summary>The object at the waypoint (hidden while none is set).</summary>
    public SceneObject? marker;

    /// <summary>Whose arrival clears it; the player controller's hero when empty.</summary>
    public SceneObject? hero;

    public bool IsSet => marker is { ActiveSelf: true };

    public Vector3 Point => marker?.Position ?? Vector3.Zero;

    [NotCopied] private bool _guiding;

    /// <summary>The route line is taking the hero to the waypoint now.</summary>
    public bool Guiding => _guiding;

    /// <summary>Raised with true on setting, false on clearing.</summary>
    public event Action<bool>? Changed;

    protected override void OnCreate()
    {
        instance = this;
        if (marker is null)
        {
            marker = SceneObject.CreateChild("Waypoint Marker");
        }
        marker.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public SceneObject? Hero => hero ?? GameControl.manager?.Player;

    /// <summary>Sets the waypoint at a ground point (x, z); its height is found on the ground below.</summary>
    public void Set(Vector2 ground)
    {
        if (marker is null || !float.IsFinite(ground.X) || !float.IsFinite(ground.Y))
        {
            Log.Warning($"MapWaypoint on '{Name}': no waypoint at ({ground.X}, {ground.Y})");
            return;
        }
        float y = Hero?.Position.Y ?? 0f;
        if (Engine.Physics.Raycast(new Vector3(ground.X, 2000f, ground.Y), -Vector3.UnitY, out var hit, 4000f)) y = hit.Point.Y;
        marker.Position = new Vector3(ground.X, y, ground.Y);
        marker.SetActive(true);
        Changed?.Invoke(true);
    }

    /// <summary>Sets the waypoint at (x, z), as the console gives it.</summary>
    public void SetAt(float x, float z) => Set(new Vector2(x, z));

    public void Clear()
    {
        if (!IsSet) return;
        marker!.SetActive(false);
        Changed?.Invoke(false);
    }

    /// <summary>A click on the map: near the waypoint it clears it, elsewhere it moves it there.</summary>
    public void Toggle(Vector2 ground, float clearRadius)
    {
        if (IsSet && Vector2.Distance(MapData.Flat(Point), ground) <= clearRadius) Clear();
        else Set(ground);
    }

    /// <summary>A mission runs: its target is the one to guide to.</summary>
    public static bool MissionRuns => Save.save?.ind_panel ?? false;

    protected override void OnUpdate()
    {
        if (IsSet && Hero is { } h && Vector2.Distance(MapData.Flat(h.Position), MapData.Flat(Point)) <= ArriveDistance) Clear();
        Guide();
    }

    /// <summary>
    /// Hands the waypoint to the route line while no mission runs and the line has no other
    /// destination; takes it back (and empties the line) when the waypoint goes or a mission starts.
    /// A mission's own destination is never replaced.
    /// </summary>
    private void Guide()
    {
        if (RouteGuide.Live(MapLine.instance, Engine) is not { } line) { _guiding = false; return; }
        bool want = IsSet && !MissionRuns;
        if (want && (line.target is null || line.target == marker))
        {
            line.target = marker;
            _guiding = true;
            return;
        }
        if (!_guiding) return;
        _guiding = false;
        if (line.target != marker) return;
        line.target = null;
        // The line keeps its last points when it has no destination: empty it.
        if (line.Get<PolylineRenderer>() is { } drawn) drawn.PointCount = 0;
    }
}
