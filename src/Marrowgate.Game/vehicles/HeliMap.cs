using System.Globalization;
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Vehicles;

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
