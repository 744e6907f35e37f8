using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Hud;

/// <summary>
/// The whole city on one screen, opened with the map action (M, the gamepad's View button) or
/// the HUD's map control: districts named, the icons with a legend, the route and the hero.
/// The wheel or the triggers zoom, dragging or the left stick pans; a click (or A, at the
/// cross in the middle) sets the waypoint there, and a click on it clears it. Time stands still
/// while it is open, and closing gives back the time scale it found.
/// </summary>
public class FullMap : Behaviour
{
    public const float MinZoom = 0.3f, MaxZoom = 6f;

    /// <summary>The full-screen panel (the map layer, legend, close control inside).</summary>
    public SceneObject? panel;
    public MapLayer? layer;
    /// <summary>The cross shown in the middle while a gamepad pans.</summary>
    public SceneObject? cross;

    /// <summary>Canvas units per world unit now.</summary>
    public float zoom = 0.62f;
    public Vector2 centre;
    /// <summary>Canvas units per second the left stick pans at full tilt.</summary>
    public float stickPanSpeed = 700f;

    [NotCopied] private float _resumeScale = 1f;
    [NotCopied] private (bool Locked, bool Visible) _resumeCursor;
    [NotCopied] private bool _open;
    [NotCopied] private bool _dragging;
    [NotCopied] private Vector2 _pressAt;
    [NotCopied] private readonly MapIconSet _icons = new();
    [NotCopied] private readonly MapStroke _route = new() { Color = Minimap.RouteColor, Width = 5f };
    [NotCopied] private MapData? _data;
    [NotCopied] private int _openedFrame = -1;
    [NotCopied] private bool _viewSet;

    public bool IsOpen => _open;
    public MapData Data { get => _data ??= MapData.City; set => _data = value; }
    public MapIconSet Icons => _icons;

    protected override void OnStart()
    {
        panel?.SetActive(false);
        if (layer is null)
        {
            Log.Warning($"FullMap on '{Name}': no map layer; the map cannot open");
            return;
        }
        Data.Fill(layer, 1f);
        layer.Strokes.Add(_route);
        foreach (var (name, at) in Data.Districts)
            layer.Texts.Add(new MapText { World = at, Text = name, Size = 26f, Color = new(1f, 1f, 1f, 0.85f) });
    }

    protected override void OnDestroyed()
    {
        // Leaving the scene with the map open must not leave time stopped.
        if (_open && Engine.CurrentOrNull is not null)
        {
            Time.TimeScale = _resumeScale;
            (Input.CursorLocked, Input.CursorVisible) = _resumeCursor;
        }
    }

    public void Toggle()
    {
        if (_open) Close();
        else Open();
    }

    public void Open()
    {
        if (_open || layer is null) return;
        _open = true;
        _openedFrame = Time.FrameCount;
        _resumeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        // The pointer clicks where it is shown: a captured cursor reports a place of its own.
        _resumeCursor = (Input.CursorLocked, Input.CursorVisible);
        Input.CursorLocked = false;
        Input.CursorVisible = true;
        // The whole city in view, the first time; after that the view the player left.
        if (!_viewSet)
        {
            _viewSet = true;
            centre = Data.Middle;
            var size = layer.UiRect?.Size ?? new Vector2(960f, 600f);
            var span = Data.Max - Data.Min;
            zoom = Math.Clamp(MathF.Min(size.X / span.X, size.Y / span.Y), MinZoom, MaxZoom);
        }
        panel?.SetActive(true);
        _icons.Refresh(Engine, force: true);
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        Time.TimeScale = _resumeScale;
        (Input.CursorLocked, Input.CursorVisible) = _resumeCursor;
        panel?.SetActive(false);
        _dragging = false;
    }

    protected override void OnUpdate()
    {
        if (_open)
        {
            // The keys are the map's while it is up: the pause key closes it rather than also
            // pausing under it, and nothing behind it walks or shoots.
            Input.HoldActionsBack();
            if (Time.FrameCount != _openedFrame && ClosePressed()) { Close(); return; }
            Steer();
            return;
        }
        bool toggle = Input.GetActionDown(ActionMap.Map);
        // Another screen stopped time (pause, game over): the map stays shut over it.
        if (toggle && Time.TimeScale > 0f) Open();
    }

    private bool ClosePressed() =>
        Input.PressedKeys(ActionMap.Map) || Input.PressedKeys(ActionMap.Pause)
        || Input.GetPadButtonDown(PadButton.B) || (Input.Actions.Find(ActionMap.Map)?.Pad is { } pad && Input.GetPadButtonDown(pad));

    private void Steer()
    {
        if (layer is null) return;
        float dt = Time.UnscaledDelta;
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        float triggers = Input.GetPadAxis(PadAxes.RightTrigger) - Input.GetPadAxis(PadAxes.LeftTrigger);
        float factor = MathF.Pow(1.25f, wheel * 10f) * MathF.Pow(3f, triggers * dt);
        if (factor != 1f) ZoomAbout(factor, wheel != 0f ? Input.MousePosition : (Vector2?)null);

        var stick = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (stick != Vector2.Zero)
            centre += stick * (stickPanSpeed * dt / zoom);
        cross?.SetActive(Input.LastDevice == InputDevice.Gamepad);

        // Drag pans; a press and release that hardly moved is a click.
        var mouse = Input.MousePosition;
        layer.SetView(layer.ScreenRect, layer.UiRect?.Canvas?.Scale ?? 1f);
        // The press's own frame does not pan: the pointer may have jumped there with it.
        bool held = _dragging;
        if (Input.GetMouseButtonDown(0) && layer.Contains(mouse)) { _dragging = true; _pressAt = mouse; }
        if (held && _dragging && Input.GetMouseButton(0))
        {
            var before = layer.ScreenToWorld(mouse - Input.MouseDelta);
            var now = layer.ScreenToWorld(mouse);
            centre += before - now;
        }
        if (_dragging && Input.GetMouseButtonUp(0))
        {
            _dragging = false;
            if (Vector2.Distance(mouse, _pressAt) < 6f) ClickAt(mouse);
        }
        if (Input.GetPadButtonDown(PadButton.A)) ClickAtWorld(centre);
        centre = Vector2.Clamp(centre, Data.Min, Data.Max);
    }

    /// <summary>Zooms by a factor, keeping the world point under <paramref name="screenPoint"/> where it is.</summary>
    public void ZoomAbout(float factor, Vector2? screenPoint)
    {
        if (layer is null || !float.IsFinite(factor) || factor <= 0f) return;
        float newZoom = Math.Clamp(zoom * factor, MinZoom, MaxZoom);
        if (screenPoint is { } p)
        {
            layer.UnitsPerWorld = zoom;
            layer.Centre = centre;
            layer.SetView(layer.ScreenRect, layer.UiRect?.Canvas?.Scale ?? 1f);
            var under = layer.ScreenToWorld(p);
            centre = under + (centre - under) * (zoom / newZoom);
        }
        zoom = newZoom;
    }

    /// <summary>A click at a window point: sets the waypoint there or clears it.</summary>
    public void ClickAt(Vector2 screen)
    {
        if (layer is null) return;
        layer.Centre = centre;
        layer.UnitsPerWorld = zoom;
        layer.SetView(layer.ScreenRect, layer.UiRect?.Canvas?.Scale ?? 1f);
        ClickAtWorld(layer.ScreenToWorld(screen));
    }

    /// <summary>A click at a ground point (x, z), as the console gives it.</summary>
    public void ClickWorld(float x, float z) => ClickAtWorld(new Vector2(x, z));

    public void ClickAtWorld(Vector2 world)
    {
        if (RouteGuide.Live(MapWaypoint.instance, Engine) is not { } w)
        {
            Log.Warning($"FullMap on '{Name}': no waypoint in the scene; the click does nothing");
            return;
        }
        // 14 px on screen, whatever the zoom.
        w.Toggle(world, 14f / MathF.Max(0.01f, zoom));
    }

    protected override void OnLateUpdate()
    {
        if (_open) Draw();
    }

    /// <summary>Fills the layer for this frame (the bench calls it directly).</summary>
    public void Draw()
    {
        if (layer is null) return;
        layer.Centre = centre;
        layer.UnitsPerWorld = zoom;
        layer.Rotation = 0f;
        _icons.Refresh(Engine);
        layer.Marks.Clear();
        foreach (var (at, kind, heading) in _icons.Icons) layer.Marks.Add(Minimap.Mark(at, kind, heading, 14f));
        RouteGuide.Fill(_route.Points, null);
        if (RouteGuide.Target(_icons.MissionArrow, out var target))
            layer.Marks.Add(new MapMark { World = target, Size = 16f, PinToRim = true, Shape = MapMarkShape.Dot, Color = MapIconStyle.Of(MapIconKind.Target).Color });
        if (RouteGuide.Live(MapWaypoint.instance, Engine) is { IsSet: true } w) layer.Marks.Add(Minimap.Mark(MapData.Flat(w.Point), MapIconKind.Waypoint, 0f, 18f) with { PinToRim = true });
        if (GameControl.manager?.Player is { } h)
            layer.Marks.Add(new MapMark { World = MapData.Flat(h.Position), Size = 20f, Shape = MapMarkShape.Arrow, Heading = Minimap.Heading(h.Forward), Color = Minimap.HeroColor, PinToRim = true });
    }
}
