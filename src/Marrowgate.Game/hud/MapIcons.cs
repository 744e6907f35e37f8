using System.Numerics;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Hud;

public enum MapIconKind
{
    MissionStart, MissionDone, Shop, Station, Gem, Cash, Ship, Helicopter, OwnedVehicle, Enemy, Waypoint, Target, Home,
}

/// <summary>Marks an object for the maps (pick-ups, a vehicle); the maps also find the city's places and tagged bodies themselves.</summary>
public class MapIcon : Behaviour
{
    public MapIconKind kind = MapIconKind.Station;
    /// <summary>Stored key that greys a mission start out once it is 1 ("mis3").</summary>
    public string doneKey = "";
}

/// <summary>How each kind of icon looks and what the legend calls it.</summary>
public static class MapIconStyle
{
    public static (MapMarkShape Shape, Color Color, string? Glyph, string Legend) Of(MapIconKind kind) => kind switch
    {
        MapIconKind.MissionStart => (MapMarkShape.Star, new Color(1f, 0.72f, 0.15f), null, "Mission"),
        MapIconKind.MissionDone => (MapMarkShape.Star, new Color(0.55f, 0.55f, 0.55f), null, "Mission done"),
        MapIconKind.Shop => (MapMarkShape.Square, new Color(0.3f, 0.8f, 0.4f), "$", "Vehicle shop"),
        MapIconKind.Station => (MapMarkShape.Square, new Color(0.35f, 0.6f, 1f), null, "Station"),
        MapIconKind.Gem => (MapMarkShape.Diamond, new Color(0.55f, 0.85f, 1f), null, "Gems"),
        MapIconKind.Cash => (MapMarkShape.Dot, new Color(0.5f, 0.95f, 0.45f), null, "Cash"),
        MapIconKind.Ship => (MapMarkShape.Square, new Color(0.9f, 0.9f, 0.95f), "S", "Ship"),
        MapIconKind.Helicopter => (MapMarkShape.Square, new Color(0.95f, 0.85f, 0.4f), "H", "Helicopter"),
        MapIconKind.OwnedVehicle => (MapMarkShape.Square, new Color(0.2f, 0.85f, 0.85f), "V", "Your vehicle"),
        MapIconKind.Enemy => (MapMarkShape.Triangle, new Color(0.95f, 0.2f, 0.2f), null, "Armed enemy"),
        MapIconKind.Waypoint => (MapMarkShape.Diamond, new Color(1f, 0.35f, 0.85f), null, "Waypoint"),
        MapIconKind.Target => (MapMarkShape.Dot, new Color(1f, 0.9f, 0.2f), null, "Target"),
        MapIconKind.Home => (MapMarkShape.Square, new Color(0.3f, 0.55f, 0.95f), "^", "Home, gym, ranch"),
        _ => (MapMarkShape.Dot, Color.White, null, kind.ToString()),
    };

    public static readonly MapIconKind[] LegendOrder =
    [
        MapIconKind.MissionStart, MapIconKind.MissionDone, MapIconKind.Shop, MapIconKind.Station, MapIconKind.Home,
        MapIconKind.Gem, MapIconKind.Cash, MapIconKind.Ship, MapIconKind.Helicopter, MapIconKind.OwnedVehicle,
        MapIconKind.Enemy, MapIconKind.Waypoint,
    ];
}

/// <summary>
/// The icons of the city now: its places (missions grey once done, shops, stations), pick-ups
/// and vehicles marked with <see cref="MapIcon"/>, the helicopter and ship, owned vehicles,
/// and armed enemies. Looked up a few times a second, not every frame.
/// </summary>
public sealed class MapIconSet
{
    public readonly List<(Vector2 At, MapIconKind Kind, float Heading)> Icons = new();
    private float _until;

    public float RefreshSeconds = 0.5f;

    /// <summary>The running mission's guide arrow, found on the same walk (its target is the mission's destination).</summary>
    public Missions.LookAtTargetController? MissionArrow;

    /// <summary>The city's fixed places (missions, shops, stations, his buildings) are on the map.</summary>
    public bool CityPlaces = true;

    /// <summary>Collects again when due (real time); true when it did.</summary>
    public bool Refresh(Engine engine, bool force = false)
    {
        _until -= engine.Clock.UnscaledDelta;
        if (!force && _until > 0f) return false;
        _until = RefreshSeconds;
        Collect(engine);
        return true;
    }

    private void Collect(Engine e)
    {
        Icons.Clear();
        MissionArrow = null;
        var store = e.Store;
        foreach (var (name, at) in CityPlaces ? CityMap.Places : Empty)
        {
            MapIconKind kind;
            if (name.StartsWith("Mission Start ", StringComparison.Ordinal))
            {
                var n = name["Mission Start ".Length..];
                kind = store.GetInt("mis" + n) == 1 ? MapIconKind.MissionDone : MapIconKind.MissionStart;
            }
            else if (name.EndsWith("Shop", StringComparison.Ordinal)) kind = MapIconKind.Shop;
            else if (name == "Ship Dock") continue;
            else kind = MapIconKind.Station;
            Icons.Add((new(at.X, at.Z), kind, 0f));
        }
        if (CityPlaces)
        {
            Icons.Add((MapData.Flat(CityMap.HomeReturn), MapIconKind.Home, 0f));
            Icons.Add((MapData.Flat(CityMap.GymReturn), MapIconKind.Home, 0f));
            Icons.Add((MapData.Flat(CityMap.RanchReturn), MapIconKind.Home, 0f));
        }
        Span<bool> owned = stackalloc bool[5];
        for (int i = 1; i <= 4; i++) owned[i] = store.GetInt(i == 4 ? "ind5" : "ind" + i) == 1;
        // One walk over the scene for tags and markers alike.
        foreach (var o in e.ActiveObjects())
        {
            var tag = o.Tag;
            if (tag.Length > 0)
            {
                if (tag == "SpecialEnemy") Icons.Add((MapData.Flat(o.Position), MapIconKind.Enemy, 0f));
                else if (tag == "Heli") Icons.Add((MapData.Flat(o.Position), MapIconKind.Helicopter, 0f));
                else if (tag == "HandleTrigger2") Icons.Add((MapData.Flat((o.Parent ?? o).Position), MapIconKind.Ship, 0f));
                else if (tag.Length == 11 && tag.StartsWith("BuyTrigger", StringComparison.Ordinal) && tag[10] is >= '1' and <= '4'
                    && owned[tag[10] - '0'] && !IsHelicopter(o))
                    Icons.Add((MapData.Flat((o.Parent ?? o).Position), MapIconKind.OwnedVehicle, 0f));
            }
            var behaviours = o.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (b.IsDestroyed) continue;
                if (b is Missions.LookAtTargetController arrow) { if (arrow.IsActiveAndEnabled) MissionArrow = arrow; continue; }
                if (b is MapIcon icon)
                {
                    if (!icon.Enabled) continue;
                    var kind = icon.kind;
                    if (kind == MapIconKind.MissionStart && icon.doneKey.Length > 0 && store.GetInt(icon.doneKey) == 1) kind = MapIconKind.MissionDone;
                    Icons.Add((MapData.Flat(o.Position), kind, 0f));
                    continue;
                }
                // The game's pick-ups, known by their behaviours.
                var name = b.GetType().Name;
                if (name is "MoneyHit" or "money") Icons.Add((MapData.Flat(o.Position), MapIconKind.Cash, 0f));
                else if (name == "Gempos") Icons.Add((MapData.Flat(o.Position), MapIconKind.Gem, 0f));
            }
        }
    }

    // The helicopter's boarding zone is a "BuyTrigger4" too; it has its own icon.
    private static bool IsHelicopter(SceneObject zone)
    {
        for (var p = zone.Parent; p is not null; p = p.Parent)
            if (p.Tag is "Heli" or "Helicop") return true;
        return zone.Parent?.FindChild("Rotor") is not null;
    }

    private static readonly Dictionary<string, Vector3> Empty = new();
}
