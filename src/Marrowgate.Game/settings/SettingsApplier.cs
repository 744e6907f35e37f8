using Marrowgate.Game.Progress.Radio;
using System.Numerics;
using System.Runtime.CompilerServices;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Game.Settings;

/// <summary>
/// Carries the player's settings to what they govern: volumes, look speeds and inversion, the
/// gamepad, the control mode, the window, the far clip, traffic and crowd limits, particles and
/// the UI's scale. Values the scene sets itself (a camera's speed, the spawner's limits, a
/// canvas's reference size) are remembered the first time and scaled from, never compounded.
/// It reacts to changes rather than watching: everything is applied again when a setting changes
/// and when a scene loads or unloads (districts streaming, side scenes). Objects spawned later are
/// copies of scene templates, which already carry the applied values.
/// </summary>
public class SettingsApplier : Behaviour
{
    /// <summary>Name of the dialogue box's text label.</summary>
    public const string DialogueTextName = "DlgBar_Text";

    [NotCopied] private GameSettings? _settings;
    [NotCopied] private int _applied = -1;
    [NotCopied] private bool _scenesChanged;
    [NotCopied] private Action<Platform.Scenes.Scene, Platform.Scenes.LoadMode>? _onLoaded;
    [NotCopied] private Action<Platform.Scenes.Scene>? _onUnloaded;
    // The window as the settings last asked for it; starts at the window the host opens.
    [NotCopied] private (bool Full, int W, int H) _window = (false, 1280, 720);
    [NotCopied] private readonly ConditionalWeakTable<object, StrongBox<Vector2>> _base = new();

    // A canvas kept across loads (the rating panel's, the consent panel's) meets a new applier in
    // every scene: its own size is remembered once for all, or each load would scale it again.
    private static readonly ConditionalWeakTable<Canvas, StrongBox<Vector2>> CanvasBase = new();
    [NotCopied] private readonly ConditionalWeakTable<AudioSource, StrongBox<Vector3>> _volumes = new();

    public GameSettings Settings => _settings ??= GameSettings.For(Engine);

    protected override void OnStart() => ApplyAll();

    protected override void OnEnable()
    {
        _onLoaded ??= (_, _) => _scenesChanged = true;
        _onUnloaded ??= _ => _scenesChanged = true;
        Engine.Scenes.SceneLoaded += _onLoaded;
        Engine.Scenes.SceneUnloaded += _onUnloaded;
    }

    protected override void OnDisable()
    {
        Engine.Scenes.SceneLoaded -= _onLoaded;
        Engine.Scenes.SceneUnloaded -= _onUnloaded;
    }

    /// <summary>Times everything was applied (tests read it).</summary>
    [NotCopied] public int appliedCount;

    protected override void OnLateUpdate()
    {
        var s = Settings;
        s.Poll();
        if (s.Version != _applied || _scenesChanged) ApplyAll();
        // Pauses mute and give back full volume: the master level follows whenever not muted.
        var audio = Engine.Audio;
        if (audio.Volume > 0f && !audio.Volume.Equals(s.MasterVolume)) audio.Volume = MathF.Max(0.0001f, s.MasterVolume);
        ApplyContext();
    }

    /// <summary>The action map's context, the gamepad's look and the look's inversion follow whether the hero walks, drives or flies.</summary>
    private void ApplyContext()
    {
        var s = Settings;
        bool driving = GameControl.manager is { InCar: true } || (GameControl.manager?.vehicleCamera?.Enabled ?? false) && FollowCam.instance is { Enabled: false };
        var actions = Engine.Input.Actions;
        actions.Context = driving ? ActionContext.Vehicle : ActionContext.OnFoot;
        bool flying = Flying();
        var (speed, invert) = s.Look(flying ? 2 : driving ? 1 : 0);
        if (flying) actions.Context = ActionContext.Vehicle;
        actions.PadLookScale = s.Get(GameSettings.PadLookKey) * speed;
        actions.InvertLookY = invert;
        actions.PadDeadZone = s.Get(GameSettings.PadDeadZoneKey);
    }

    public void ApplyAll()
    {
        var s = Settings;
        _applied = s.Version;
        _scenesChanged = false;
        appliedCount++;

        ApplySound(s);
        ApplyLook(s);
        if (GameControl.manager is { } gc) gc.controlMode = s.TouchControls ? ControlMode.touch : ControlMode.simple;
        ApplyWindow(s);
        // The player's draw distance is the far clip of every view of the world (not small overlay
        // cameras); automatic gives each back the far clip it chose itself.
        foreach (var cam in Engine.FindAll<Camera>())
            if (Base(cam, new Vector2(cam.FarClip, 0f)).X is var own && own >= 100f) cam.FarClip = s.DrawDistance ?? own;
        if (TrafficSpawner.instance is { } spawner)
        {
            var b = Base(spawner, new Vector2(spawner.maxVehicles, spawner.maxHumans));
            spawner.maxVehicles = (int)MathF.Round(b.X * s.TrafficDensity);
            spawner.maxHumans = (int)MathF.Round(b.Y * s.CrowdDensity);
        }
        foreach (var p in Engine.FindAll<ParticleEffect>())
            if (p.Enabled != s.Particles) p.Enabled = s.Particles;
        // The dialogue box's typed line (the story's boxes name it so).
        foreach (var label in Engine.FindAll<TextLabel>())
            if (label.Name == DialogueTextName) label.FontSize = s.DialogueTextSize;
        foreach (var canvas in Engine.FindAll<Canvas>())
        {
            if (!canvas.IsRoot || canvas.RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            // The settings screen keeps its size: at a large scale it would no longer fit, and the
            // player could not reach the control to take the scale back.
            if (canvas.SceneObject.Name == SettingsPanel.CanvasName) continue;
            var b = CanvasBase.GetValue(canvas, c => new StrongBox<Vector2>(c.ReferenceResolution)).Value;
            canvas.ReferenceResolution = b / s.UiScale;
        }
    }

    private void ApplySound(GameSettings s)
    {
        var music = new HashSet<AudioSource>(ReferenceEqualityComparer.Instance);
        if (AudioControl.sound is { } ac)
            foreach (var o in new[] { ac.Audio_player, ac.Audio_vehicle, ac.Audio_mission })
                if (o?.Get<AudioSource>() is { } src) music.Add(src);
        foreach (var radio in Engine.FindAll<VehicleRadio>())
            foreach (var src in radio.Sources) music.Add(src);
        foreach (var src in Engine.FindAll<AudioSource>())
        {
            float factor = music.Contains(src) ? s.MusicVolume : s.EffectsVolume;
            // X: the scene's own volume; Y: what was written here last; Z: the factor then. A volume
            // the game set since (an engine note rising with speed) becomes the new own volume.
            var box = _volumes.GetValue(src, v => new StrongBox<Vector3>(new Vector3(v.Volume, float.NaN, 1f)));
            var b = box.Value;
            if (!float.IsNaN(b.Y) && MathF.Abs(src.Volume - b.Y) > 1e-4f)
                b.X = b.Z > 0f ? Math.Clamp(src.Volume / b.Z, 0f, 1f) : src.Volume;
            src.Volume = b.X * factor;
            box.Value = new Vector3(b.X, src.Volume, factor);
        }
    }

    private void ApplyLook(GameSettings s)
    {
        _heli = null;
        foreach (var heli in Engine.FindAll<Vehicles.HeliCamera>())
        {
            _heli ??= heli.IsActiveAndEnabled ? heli : null;
            // One speed for both axes here, so only the speed follows the setting.
            var b = Base(heli, new Vector2(heli.mouseSensitvity, 0f));
            heli.mouseSensitvity = b.X * s.Look(2).Speed;
        }
        _heli ??= Engine.FindFirst<Vehicles.HeliCamera>();
        if (FollowCam.instance is { } follow)
        {
            var b = Base(follow, new Vector2(follow.xSpeed, follow.ySpeed));
            var speed = s.Look(0).Speed;
            follow.xSpeed = b.X * speed;
            follow.ySpeed = b.Y * speed;
        }
        foreach (var orbit in Engine.FindAll<PlayerCamera1>())
        {
            var b = Base(orbit, new Vector2(orbit.xSpeed, orbit.ySpeed));
            // The second orbit camera follows the helicopter.
            var speed = s.Look(orbit is PlayerCamera2 ? 2 : 1).Speed;
            orbit.xSpeed = b.X * speed;
            orbit.ySpeed = b.Y * speed;
        }
    }

    // The helicopter's camera runs only while he flies; looked up with the rest.
    [NotCopied] private Vehicles.HeliCamera? _heli;

    private bool Flying() => _heli is { IsDestroyed: false, IsActiveAndEnabled: true };

    private void ApplyWindow(GameSettings s)
    {
        var screen = Engine.Rendering.Screen;
        var (w, h) = s.FullScreen ? (screen.DisplayWidth, screen.DisplayHeight) : s.Resolution;
        // Only when the settings ask for another window: a window the player resized by hand stays.
        if (_window == (s.FullScreen, w, h)) return;
        _window = (s.FullScreen, w, h);
        if (screen.Width != w || screen.Height != h || screen.IsFullScreen != s.FullScreen)
            screen.SetResolution(w, h, s.FullScreen);
    }

    /// <summary>The value an object had when first seen (scene content), kept to scale from.</summary>
    private Vector2 Base(object o, Vector2 now) => _base.GetValue(o, _ => new StrongBox<Vector2>(now)).Value;
}
