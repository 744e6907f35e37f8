using Marrowgate.Game.Progress.Radio;
using System.Globalization;
using System.Runtime.CompilerServices;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Game.Settings;

/// <summary>What a setting holds.</summary>
public enum SettingKind { Number, Whole, Switch, Resolution }

/// <summary>
/// One setting: its stored key (always "opt.…"), default and allowed range. With <see cref="ZeroIsAutomatic"/>
/// 0 is allowed besides the range and leaves the choice to the game.
/// </summary>
public sealed record SettingDef(string Key, string Label, SettingKind Kind, float Default, float Min = 0f, float Max = 1f, float Step = 0.1f, bool ZeroIsAutomatic = false)
{
    public bool InRange(float v) => ZeroIsAutomatic && v == 0f || float.IsFinite(v) && v >= Min - 1e-4f && v <= Max + 1e-4f
        && (Kind is not (SettingKind.Whole or SettingKind.Switch) || MathF.Abs(v - MathF.Round(v)) < 1e-4f);
}

/// <summary>
/// The player's settings: sound, camera and controls, graphics, hints. Each is kept under a key
/// of our own in the settings store and takes effect at once (<see cref="SettingsApplier"/>
/// carries it to the engine). A stored value that is unknown, out of range or malformed reads as
/// the default, with one log line when the settings are read.
/// </summary>
public sealed class GameSettings
{
    public const string MasterVolumeKey = "opt.masterVolume", MusicVolumeKey = "opt.musicVolume", EffectsVolumeKey = "opt.effectsVolume";
    public const string SensFootKey = "opt.sens.foot", SensVehicleKey = "opt.sens.vehicle", SensHeliKey = "opt.sens.heli";
    public const string InvertFootKey = "opt.invertY.foot", InvertVehicleKey = "opt.invertY.vehicle", InvertHeliKey = "opt.invertY.heli";
    public const string PadLookKey = "opt.pad.look", PadDeadZoneKey = "opt.pad.deadZone";
    /// <summary>Shared with the player controller, which reads it on creation.</summary>
    public const string TouchControlsKey = Player.GameControl.TouchControlsKey;
    public const string FullScreenKey = "opt.fullScreen", ResolutionKey = "opt.resolution", VSyncKey = "opt.vsync", FrameCapKey = "opt.frameCap";
    public const string RenderScaleKey = "opt.renderScale", ShadowsKey = "opt.shadows", DetailKey = "opt.detail";
    public const string DrawDistanceKey = "opt.drawDistance", TrafficKey = "opt.trafficDensity", CrowdKey = "opt.crowdDensity";
    public const string ParticlesKey = "opt.particles", UiScaleKey = "opt.uiScale", DialogueTextKey = "opt.dialogueTextSize";
    public const string HintsShownKey = "opt.hintsShown", RadioStationKey = "opt.radioStation";

    /// <summary>Window sizes offered; only those the display can hold are accepted.</summary>
    public static readonly (int W, int H)[] Resolutions = [(1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    public static readonly SettingDef[] Defs =
    [
        new(MasterVolumeKey, "Master volume", SettingKind.Number, 1f),
        new(MusicVolumeKey, "Music volume", SettingKind.Number, 0.8f),
        new(EffectsVolumeKey, "Effects volume", SettingKind.Number, 1f),
        new(SensFootKey, "Look speed on foot", SettingKind.Number, 1f, 0.2f, 3f),
        new(SensVehicleKey, "Look speed in vehicles", SettingKind.Number, 1f, 0.2f, 3f),
        new(SensHeliKey, "Look speed in the helicopter", SettingKind.Number, 1f, 0.2f, 3f),
        new(InvertFootKey, "Invert Y on foot", SettingKind.Switch, 0f),
        new(InvertVehicleKey, "Invert Y in vehicles", SettingKind.Switch, 0f),
        new(InvertHeliKey, "Invert Y in the helicopter", SettingKind.Switch, 0f),
        new(PadLookKey, "Gamepad look speed", SettingKind.Number, 1f, 0.2f, 3f),
        new(PadDeadZoneKey, "Gamepad dead zone", SettingKind.Number, 0.2f, 0.05f, 0.5f, 0.05f),
        new(TouchControlsKey, "On-screen touch controls", SettingKind.Switch, 0f),
        new(FullScreenKey, "Full screen", SettingKind.Switch, 0f),
        new(ResolutionKey, "Resolution", SettingKind.Resolution, 1f, 0f, Resolutions.Length - 1, 1f),
        new(VSyncKey, "Vertical sync", SettingKind.Switch, 1f),
        new(FrameCapKey, "Frame cap (0 = none)", SettingKind.Whole, 60f, 0f, 240f, 30f),
        // Automatic: the camera's own far clip, which it picks by the machine's memory.
        new(DrawDistanceKey, "Draw distance", SettingKind.Whole, 0f, 150f, 2000f, 50f, ZeroIsAutomatic: true),
        // Per cent of the window's width and height the 3D picture is drawn at; 0 chooses it.
        new(RenderScaleKey, "Render scale", SettingKind.Whole, 0f, 0f, 100f, 10f),
        new(ShadowsKey, "Shadows", SettingKind.Switch, 1f),
        new(DetailKey, "Detail", SettingKind.Switch, 1f),
        new(TrafficKey, "Traffic density", SettingKind.Number, 1f),
        new(CrowdKey, "Crowd density", SettingKind.Number, 1f),
        new(ParticlesKey, "Particles", SettingKind.Switch, 1f),
        new(UiScaleKey, "UI scale", SettingKind.Number, 1f, 0.75f, 1.5f, 0.05f),
        new(DialogueTextKey, "Dialogue text size", SettingKind.Whole, 28f, 16f, 48f, 2f),
        new(HintsShownKey, "Hints shown", SettingKind.Switch, 0f),
        new(RadioStationKey, "Radio station", SettingKind.Whole, VehicleRadio.Off, 0f, 3f, 1f),
    ];

    /// <summary>
    /// ToDictionary throws on a repeated key, so two rows sharing a key stop the class from
    /// initialising.
    /// </summary>
    private static readonly Dictionary<string, SettingDef> ByKey = Defs.ToDictionary(d => d.Key, StringComparer.Ordinal);
    /// <summary>
    /// Holds its engines weakly: an entry can go once its engine is otherwise unreachable, even
    /// though the settings' display callback refers back to that engine.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, GameSettings> PerEngine = new();

    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    // The stored text each value was last read from: a key written by someone else is read again.
    private readonly Dictionary<string, string?> _raw = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly SettingsStore _store;
    private readonly Func<(int W, int H)> _display;

    public GameSettings(SettingsStore store, GameLog log, Func<(int W, int H)>? display = null)
    {
        _store = store;
        _log = log;
        // Without a callback the display counts as 3840 x 2160, which every entry of Resolutions
        // fits. The field has to be set before Load, which tests a stored resolution against it.
        _display = display ?? (() => (3840, 2160));
        Load();
    }

    /// <summary>The settings of an engine, read from its store the first time they are asked for.</summary>
    public static GameSettings For(Engine engine) =>
        PerEngine.GetValue(engine, e => new GameSettings(e.Store, e.Log, () => (e.Rendering.Screen.DisplayWidth, e.Rendering.Screen.DisplayHeight)));

    /// <summary>Rises with every change; appliers compare it to see whether to carry values over.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Raised by Set with the key, after the value is stored and Version has risen. Changes that
    /// Poll finds in the store show in Version and do not raise it.
    /// </summary>
    public event Action<string>? Changed;

    public static SettingDef Def(string key) => ByKey.TryGetValue(key, out var d) ? d : throw new ArgumentException($"'{key}' is not a setting", nameof(key));

    public float Get(string key)
    {
        var def = Def(key);
        var raw = RawOf(def.Key);
        // Comparing text costs a store lookup on each call but spares the parsing, and the warning
        // for a bad value, while the text stays the same.
        if (raw != _raw[def.Key]) Reread(def, raw);
        return _values[def.Key];
    }

    /// <summary>Reads again every value written to the store by someone else since; true when any changed.</summary>
    public bool Poll()
    {
        bool changed = false;
        foreach (var def in Defs)
        {
            var raw = RawOf(def.Key);
            if (raw == _raw[def.Key]) continue;
            float before = _values[def.Key];
            Reread(def, raw);
            // Values are compared as well as texts: "1" rewritten as "1.0" is read again but is no
            // change. However many values differ, Version rises by one per poll.
            changed |= !before.Equals(_values[def.Key]);
        }
        if (changed) Version++;
        return changed;
    }

    private void Reread(SettingDef def, string? raw)
    {
        // The text is remembered before it is judged, so a malformed one is logged once and not
        // again at each Get. The store itself is left as it is.
        _raw[def.Key] = raw;
        if (raw is null) { _values[def.Key] = def.Default; return; }
        if (TryRead(def, raw, out var value, out var why)) _values[def.Key] = value;
        else
        {
            _values[def.Key] = def.Default;
            _log.Warning($"settings: {def.Key} = '{raw}' {why}; using the default ({Describe(def.Key, def.Default)})");
        }
    }

    /// <summary>The stored value as text whatever its kind; null when the key is absent.</summary>
    private string? RawOf(string key)
    {
        if (!_store.HasKey(key)) return null;
        // A marker no ordinary text equals: getting it back means the key exists but does not hold
        // a string, so the number forms are tried next.
        const string none = "\0";
        var text = _store.GetString(key, none);
        if (text != none) return text;
        int i = _store.GetInt(key, int.MinValue);
        // One int default cannot tell a stored int.MinValue from "not an int", so the second call
        // asks with another default. A stored 0.8 answers int.MinValue, then int.MaxValue, and
        // falls through to the float read.
        if (i != int.MinValue || _store.GetInt(key, int.MaxValue) == int.MinValue) return i.ToString(CultureInfo.InvariantCulture);
        // "R" with the invariant culture gives text that parses back to the same float on any
        // system language.
        return _store.GetFloat(key, float.NaN).ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Halfway is the threshold because TryRead keeps a stored number as read: 0.99995 is within
    /// the margin for a switch and must still count as on.
    /// </summary>
    public bool IsOn(string key) => Get(key) >= 0.5f;

    /// <summary>Sets, stores and flushes a value; one outside the range is refused (false) and changes nothing.</summary>
    public bool Set(string key, float value)
    {
        var def = Def(key);
        if (key == RenderScaleKey && !IsRenderScale(value)) return false;
        if (def.Kind == SettingKind.Resolution && !ResolutionFits((int)MathF.Round(value))) return false;
        if (!def.InRange(value)) return false;
        value = def.Kind == SettingKind.Number ? Math.Clamp(value, def.Min, def.Max) : MathF.Round(value);
        if (_values[key].Equals(value)) return true;
        _values[key] = value;
        Store(def, value);
        _raw[key] = RawOf(key);
        _store.Flush();
        Version++;
        Changed?.Invoke(key);
        return true;
    }

    public bool Set(string key, bool on) => Set(key, on ? 1f : 0f);

    /// <summary>Moves a value by steps of its own size, held inside its range.</summary>
    public void Step(string key, int steps)
    {
        var d = Def(key);
        if (key == RenderScaleKey)
        {
            // Auto sits below the lowest scale: Auto, 50 %, 60 % ... 100 %.
            float at = Get(key);
            float next = at == 0f ? (steps > 0 ? LowestRenderScale + (steps - 1) * d.Step : 0f) : at + steps * d.Step;
            Set(key, next < LowestRenderScale ? 0f : Math.Min(next, d.Max));
            return;
        }
        float now = Get(key);
        float v = Math.Clamp(now + steps * d.Step, d.Min, d.Max);
        // Automatic sits just below the range: up from it is the least, down from the least is it.
        if (d.ZeroIsAutomatic && now == 0f) v = steps > 0 ? d.Min : 0f;
        else if (d.ZeroIsAutomatic && now + steps * d.Step < d.Min) v = 0f;
        if (d.Kind == SettingKind.Number) v = MathF.Round(v / d.Step) * d.Step;
        if (d.Kind == SettingKind.Resolution)
        {
            int i = (int)Get(key);
            for (int n = 0; n < Resolutions.Length; n++)
            {
                i = Math.Clamp(i + Math.Sign(steps), 0, Resolutions.Length - 1);
                if (ResolutionFits(i)) break;
            }
            v = i;
        }
        Set(key, d.ZeroIsAutomatic && v == 0f ? 0f : Math.Clamp(v, d.Min, d.Max));
    }

    // ---- Named values ------------------------------------------------------------------------------

    public float MasterVolume => Get(MasterVolumeKey);
    public float MusicVolume => Get(MusicVolumeKey);
    public float EffectsVolume => Get(EffectsVolumeKey);
    public bool TouchControls => IsOn(TouchControlsKey);
    public bool FullScreen => IsOn(FullScreenKey);
    public (int W, int H) Resolution => Resolutions[(int)Get(ResolutionKey)];
    public bool VSync => IsOn(VSyncKey);
    public int FrameCap => (int)Get(FrameCapKey);
    /// <summary>The far clip the player picked; null leaves it to the camera (automatic).</summary>
    public int? DrawDistance => Get(DrawDistanceKey) is var v && v > 0f ? (int)v : null;

    /// <summary>The 3D picture's share of the window's size (0.5 to 1), or 0 to let the window choose.</summary>
    public float RenderScale => Get(RenderScaleKey) / 100f;

    /// <summary>The lowest render scale in per cent below Auto.</summary>
    public const int LowestRenderScale = 50;

    /// <summary>What each graphics setting buys, for the settings page.</summary>
    public static string? Hint(string key) => key switch
    {
        RenderScaleKey => "Render scale: fewer pixels, the biggest gain; Auto keeps about 720p",
        DetailKey => "Detail: windows, roofs, paving, grass and sand drawn with texture; on costs about 15 % of the frame rate",
        ShadowsKey => "Shadows: the sun's shadows; off saves about a quarter of a city frame's time",
        DrawDistanceKey => "Draw distance: shorter draws fewer buildings and props",
        VSyncKey => "Vertical sync: no tearing; frames wait for the display",
        FrameCapKey => "Frame cap: a steady pace and less heat; None runs flat out",
        TrafficKey => "Traffic density: fewer cars to drive and draw",
        CrowdKey => "Crowd density: fewer people to animate and draw",
        ParticlesKey => "Particles: smoke and sparks; off saves a little",
        ResolutionKey => "Resolution: a smaller window has fewer pixels to draw",
        _ => null,
    };
    public float TrafficDensity => Get(TrafficKey);
    public float CrowdDensity => Get(CrowdKey);
    public bool Particles => IsOn(ParticlesKey);
    public bool Shadows => IsOn(ShadowsKey);
    public bool Detail => IsOn(DetailKey);
    public float UiScale => Get(UiScaleKey);
    public int DialogueTextSize => (int)Get(DialogueTextKey);
    public bool HintsShown => IsOn(HintsShownKey);
    public int RadioStation => (int)Get(RadioStationKey);

    /// <summary>Look speed and inversion for a camera: 0 on foot, 1 vehicle, 2 helicopter.</summary>
    public (float Speed, bool InvertY) Look(int camera) => camera switch
    {
        1 => (Get(SensVehicleKey), IsOn(InvertVehicleKey)),
        2 => (Get(SensHeliKey), IsOn(InvertHeliKey)),
        _ => (Get(SensFootKey), IsOn(InvertFootKey)),
    };

    public static string Describe(string key, float value)
    {
        var d = Def(key);
        return d.Kind switch
        {
            SettingKind.Switch => value >= 0.5f ? "On" : "Off",
            SettingKind.Resolution => $"{Resolutions[(int)value].W} x {Resolutions[(int)value].H}",
            SettingKind.Whole when key == FrameCapKey && value == 0f => "None",
            SettingKind.Whole when key == RenderScaleKey => value == 0f ? "Auto" : $"{((int)value).ToString(CultureInfo.InvariantCulture)} %",
            SettingKind.Whole when d.ZeroIsAutomatic && value == 0f => "Automatic",
            SettingKind.Whole => ((int)value).ToString(CultureInfo.InvariantCulture),
            _ when d.Max <= 1f => $"{MathF.Round(value * 100f).ToString(CultureInfo.InvariantCulture)} %",
            _ => value.ToString("0.00", CultureInfo.InvariantCulture),
        };
    }

    public string Describe(string key) => Describe(key, Get(key));

    private static bool IsRenderScale(float v) => v == 0f || (v >= LowestRenderScale && v <= 100f);

    // ---- Stored form ---------------------------------------------------------------------------------

    private bool ResolutionFits(int index)
    {
        // Set calls this before its own range check, so an index off the table has to be turned
        // away here.
        if (index < 0 || index >= Resolutions.Length) return false;
        var (w, h) = _display();
        return Resolutions[index].W <= w && Resolutions[index].H <= h;
    }

    private void Store(SettingDef def, float value)
    {
        switch (def.Kind)
        {
            case SettingKind.Number: _store.SetFloat(def.Key, value); break;
            case SettingKind.Resolution:
                // Stored as text such as "1920x1080" rather than as the index, so stored choices
                // keep their meaning if the table gains or reorders entries. TryRead has to accept
                // whatever form is written here.
                var (w, h) = Resolutions[(int)value];
                _store.SetString(def.Key, $"{w}x{h}");
                break;
            default: _store.SetInt(def.Key, (int)value); break;
        }
    }

    private void Load()
    {
        foreach (var def in Defs)
        {
            _values[def.Key] = def.Default;
            Reread(def, RawOf(def.Key));
        }
    }

    private bool TryRead(SettingDef def, string text, out float value, out string why)
    {
        value = def.Default;
        why = "";
        if (def.Kind == SettingKind.Resolution)
        {
            var parts = text.Split('x', 'X');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            {
                why = "is not WIDTHxHEIGHT";
                return false;
            }
            int index = Array.IndexOf(Resolutions, (w, h));
            if (index < 0 || !ResolutionFits(index))
            {
                why = "is a resolution the display does not offer";
                return false;
            }
            value = index;
            return true;
        }
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            why = "is not a number";
            return false;
        }
        if (!def.InRange(v) || (def.Key == RenderScaleKey && !IsRenderScale(v)))
        {
            if (def.Key == RenderScaleKey)
            {
                why = $"is not 0 (Auto) or {LowestRenderScale} to 100";
                return false;
            }
            why = def.Kind == SettingKind.Switch ? "is not 0 or 1"
                : $"is outside {Describe(def.Key, def.Min)} to {Describe(def.Key, def.Max)}";
            return false;
        }
        value = v;
        return true;
    }
}
