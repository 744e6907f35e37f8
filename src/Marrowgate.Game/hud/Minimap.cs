using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Hud;

/// <summary>
/// The round map in the HUD's corner: the city around the hero turned with the camera, his
/// arrow, the icons near him, the route line of the running mission (or to the waypoint) cut at
/// the rim, and an arrow on the rim toward a target off the map. It hides while the full map, a
/// pause or game-over screen (time stopped), or any object of <see cref="hideWhenActive"/> shows.
/// </summary>
public class Minimap : Behaviour
{
    /// <summary>The map layer it draws on (a child, so hiding it leaves this running).</summary>
    public MapLayer? layer;

    /// <summary>World units from the middle to the rim.</summary>
    public float worldRadius = 130f;

    /// <summary>Armed enemies further than this are not shown.</summary>
    public float enemyRange = 150f;

    public SceneObject? hero;

    /// <summary>Full-screen panels, the dialogue box, cut-scene objects: the minimap hides while any is active.</summary>
    public List<SceneObject> hideWhenActive = new();

    public FullMap? fullMap;

    [NotCopied] private readonly MapIconSet _icons = new();
    [NotCopied] private readonly MapStroke _route = new() { Color = RouteColor, Width = 4f };
    [NotCopied] private MapData? _data;

    public static readonly Color RouteColor = new(1f, 0.84f, 0.2f);
    public static readonly Color HeroColor = new(1f, 1f, 1f);

    public MapData Data { get => _data ??= MapData.City; set => _data = value; }
    public MapIconSet Icons => _icons;

    public bool Shown => layer is { } l && l.SceneObject.ActiveSelf;

    protected override void OnStart()
    {
        if (layer is null) Log.Warning($"Minimap on '{Name}': no map layer; nothing is drawn");
        else
        {
            layer.Round = true;
            Data.Fill(layer, 1f);
            layer.Strokes.Add(_route);
        }
    }

    protected override void OnLateUpdate()
    {
        if (layer is null) return;
        bool hide = Time.TimeScale == 0f || (fullMap?.IsOpen ?? false);
        foreach (var o in hideWhenActive) if (o is { ActiveInHierarchy: true }) hide = true;
        if (layer.SceneObject.ActiveSelf == hide) layer.SceneObject.SetActive(!hide);
        if (hide) return;
        Draw();
    }

    /// <summary>Fills the layer for this frame (the bench calls it directly).</summary>
    public void Draw()
    {
        if (layer is null) return;
        var h = hero ?? GameControl.manager?.Player;
        var centre = h is not null ? MapData.Flat(h.Position) : Data.Middle;
        float size = layer.UiRect?.Size.X ?? 200f;
        layer.Centre = centre;
        layer.UnitsPerWorld = size * 0.5f / MathF.Max(10f, worldRadius);
        var camera = Engine.Rendering.MainCamera;
        layer.Rotation = camera is not null ? Heading(camera.SceneObject.Forward) : 0f;

        _icons.Refresh(Engine);
        layer.Marks.Clear();
        float range2 = enemyRange * enemyRange, show2 = worldRadius * worldRadius * 1.44f;
        foreach (var (at, kind, heading) in _icons.Icons)
        {
            float d2 = Vector2.DistanceSquared(at, centre);
            if (d2 > show2 || (kind == MapIconKind.Enemy && d2 > range2)) continue;
            layer.Marks.Add(Mark(at, kind, heading, 9f));
        }
        RouteGuide.Fill(_route.Points, h);
        if (RouteGuide.Target(_icons.MissionArrow, out var target)) layer.Marks.Add(new MapMark { World = target, Size = 11f, PinToRim = true, Shape = MapMarkShape.Dot, Color = MapIconStyle.Of(MapIconKind.Target).Color });
        if (RouteGuide.Live(MapWaypoint.instance, Engine) is { IsSet: true } w && !MapWaypoint.MissionRuns)
            layer.Marks.Add(Mark(MapData.Flat(w.Point), MapIconKind.Waypoint, 0f, 10f) with { PinToRim = true });
        if (h is not null) layer.Marks.Add(new MapMark { World = centre, Size = 14f, Shape = MapMarkShape.Arrow, Heading = Heading(h.Forward), Color = HeroColor });
    }

    public static MapMark Mark(Vector2 at, MapIconKind kind, float heading, float size)
    {
        var (shape, color, glyph, _) = MapIconStyle.Of(kind);
        return new MapMark { World = at, Shape = shape, Color = color, Glyph = glyph, Size = size, Heading = heading };
    }

    /// <summary>A direction's heading on the ground plan, degrees clockwise from +z.</summary>
    public static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
}
