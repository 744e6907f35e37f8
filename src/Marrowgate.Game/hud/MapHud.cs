using System.Numerics;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Hud;

/// <summary>Builds the minimap, its map control, the full map with its legend and the waypoint on a HUD canvas.</summary>
public static class MapHud
{
    public const float MinimapSize = 200f;

    public static readonly Color PanelColor = new(0.05f, 0.06f, 0.09f, 0.94f);

    /// <summary>
    /// Adds the maps to <paramref name="hudCanvas"/> (a screen canvas). <paramref name="hideWhenActive"/>
    /// lists panels the minimap hides under (dialogue box, cut-scene, full-screen panels).
    /// </summary>
    public static (Minimap Minimap, FullMap FullMap) Attach(SceneObject hudCanvas, params SceneObject[] hideWhenActive) =>
        AttachInto(hudCanvas, null, hideWhenActive);

    /// <summary>As above, the minimap inside <paramref name="minimapParent"/> (a HUD panel that screens hide with the rest of the HUD).</summary>
    public static (Minimap Minimap, FullMap FullMap) AttachInto(SceneObject hudCanvas, SceneObject? minimapParent, params SceneObject[] hideWhenActive)
    {
        var scene = hudCanvas.Scene ?? throw new ArgumentException("the HUD canvas is in no scene", nameof(hudCanvas));
        var waypointObject = scene.CreateObject("Waypoint");
        waypointObject.Add<MapWaypoint>();

        // Bottom left, above the driving controls.
        var root = Kit.Rect(minimapParent ?? hudCanvas, "Minimap Root", new Vector2(0f, 0f), new Vector2(16f, 150f), new Vector2(MinimapSize, MinimapSize));
        var mapObject = Kit.Fill(root, "Minimap");
        var layer = mapObject.Add<MapLayer>(m => { m.Round = true; m.RaycastTarget = false; });
        var north = Kit.Label(root, "Caption", "", new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(200f, 20f), 14f, TextAlignment.MiddleCenter);
        north.SceneObject.SetActive(false);

        var full = BuildFullMap(hudCanvas, out var fullLayer, out var panel, out var cross);
        var fullMap = full.Add<FullMap>(f => { f.panel = panel; f.layer = fullLayer; f.cross = cross; });
        var minimap = root.Add<Minimap>(m =>
        {
            m.layer = layer;
            m.fullMap = fullMap;
            m.hideWhenActive.AddRange(hideWhenActive);
        });
        // Above the round map's rim (its corner square is not the map), clear of the call panel beside it.
        var button = Kit.Button(mapObject, "Map Button", "Map  M", new Vector2(1f, 1f), new Vector2(10f, 38f), new Vector2(84f, 34f),
            new Color(0.1f, 0.12f, 0.18f, 0.85f), b => b.OnClick.AddListener(fullMap.Toggle), 16f);
        _ = button;
        return (minimap, fullMap);
    }

    /// <summary>Above the HUDs, missions and story (below the pause and game-over screens).</summary>
    public const int FullMapSortOrder = 35;

    private static SceneObject BuildFullMap(SceneObject hudCanvas, out MapLayer layer, out SceneObject panel, out SceneObject cross)
    {
        var canvas = Kit.Canvas(hudCanvas.Scene!, "Full Map Canvas", FullMapSortOrder);
        canvas.Add<HudLayout>(l => { l.pieces = HudLayout.FullMap; l.root = canvas; l.canvas = canvas.Get<Canvas>(); });
        var holder = canvas.CreateChild("Full Map");
        holder.Add<UiRect>().Stretch();
        panel = Kit.Fill(holder, "Map Panel");
        panel.Add<PointerPanel>();
        panel.Add<Image>(i => i.Color = PanelColor);

        var area = Kit.Fill(panel, "Map Area");
        area.Get<UiRect>()!.Stretch(new Vector2(20f, 56f), new Vector2(-300f, -64f));
        layer = area.Add<MapLayer>(m => { m.Round = false; m.Background = new Color(0.08f, 0.1f, 0.1f, 1f); });

        cross = Kit.Rect(area, "Cross", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f), new Vector2(0.5f, 0.5f));
        var bar1 = Kit.Rect(cross, "Bar1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 3f), new Vector2(0.5f, 0.5f));
        bar1.Add<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        var bar2 = Kit.Rect(cross, "Bar2", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3f, 22f), new Vector2(0.5f, 0.5f));
        bar2.Add<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        cross.SetActive(false);

        Kit.Label(panel, "Title", "MAP OF MARROWGATE", new Vector2(0f, 1f), new Vector2(24f, -12f), new Vector2(600f, 40f), 30f, TextAlignment.MiddleLeft, Kit.Accent);
        var help = Kit.Label(panel, "Help", "Click: set or clear the waypoint    Drag or WASD: pan    Wheel: zoom    M or Esc: close        Pad: stick pans, triggers zoom, A waypoint, B close",
            new Vector2(0f, 0f), new Vector2(24f, 6f), new Vector2(1200f, 46f), 17f, TextAlignment.MiddleLeft);
        // Across the bottom whatever the width: the line wraps when it runs out.
        var helpRect = help.SceneObject.Get<UiRect>()!;
        helpRect.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        helpRect.SetOffsets(new Vector2(24f, 6f), new Vector2(-24f, 52f));
        Kit.Button(panel, "Close Button", "Close  M", new Vector2(1f, 1f), new Vector2(-20f, -12f), new Vector2(140f, 40f),
            new Color(0.35f, 0.15f, 0.15f, 0.95f), b => b.OnClick.AddListener(() => holder.Get<FullMap>()?.Close()), 18f);

        // The legend: one small map per row carries the icon, so it looks exactly as on the map.
        var legend = Kit.Rect(panel, "Legend", new Vector2(1f, 1f), new Vector2(-20f, -64f), new Vector2(260f, 40f + 34f * MapIconStyle.LegendOrder.Length), new Vector2(1f, 1f));
        legend.Add<Image>(i => { i.Color = new Color(0.1f, 0.12f, 0.16f, 0.95f); i.RaycastTarget = false; });
        Kit.Label(legend, "Caption", "Legend", new Vector2(0f, 1f), new Vector2(16f, -8f), new Vector2(200f, 28f), 22f, TextAlignment.MiddleLeft, Kit.Accent);
        for (int i = 0; i < MapIconStyle.LegendOrder.Length; i++)
        {
            var kind = MapIconStyle.LegendOrder[i];
            var row = Kit.Rect(legend, "Row " + kind, new Vector2(0f, 1f), new Vector2(10f, -42f - i * 34f), new Vector2(240f, 30f));
            var icon = Kit.Rect(row, "Icon", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(30f, 30f), new Vector2(0f, 0.5f));
            icon.Add<MapLayer>(m =>
            {
                m.Background = Color.Clear;
                m.RaycastTarget = false;
                m.Marks.Add(Minimap.Mark(Vector2.Zero, kind, 0f, 16f));
            });
            Kit.Label(row, "Name", MapIconStyle.Of(kind).Legend, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(190f, 28f), 18f, TextAlignment.MiddleLeft);
        }
        return holder;
    }
}
