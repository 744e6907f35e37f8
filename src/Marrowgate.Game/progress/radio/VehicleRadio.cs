using Marrowgate.Game.Player;
using Marrowgate.Game.Settings;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Progress.Radio;

/// <summary>
/// The radio of every vehicle: three stations and "off" (the first choice), switched with the
/// radio action (R, the right bumper) while the hero rides. It is one more source of the vehicle
/// music: whenever the city's music (<see cref="AudioControl"/>) has the vehicle track due, a
/// picked station plays instead of it; on foot and under the mission music it is silent. A
/// station picks up where the player left it.
/// </summary>
public class VehicleRadio : Behaviour
{
    public const int Off = 3;
    public const float NameSeconds = 2f;

    /// <summary>0..2 a station, 3 off. Kept in the settings as "opt.radioStation".</summary>
    public int station;

    /// <summary>Shows the station's name for 2 s after a switch.</summary>
    public TextLabel? stationLabel;

    /// <summary>The on-screen control for the next station, shown while he rides.</summary>
    public SceneObject? nextButton;

    /// <summary>Seconds into each station's loop where it was left.</summary>
    public float[] positions = new float[RadioStations.All.Length];

    [NotCopied] private AudioSource[] _sources = [];
    [NotCopied] private readonly float[] _offsets = new float[RadioStations.All.Length];
    [NotCopied] private int _playing = -1;
    [NotCopied] private float _labelTime;

    /// <summary>The radio of the scene, for the city's music to ask whether a station is picked.</summary>
    public static VehicleRadio? instance { get => GameContext.Current.Radio; set => GameContext.Current.Radio = value; }

    /// <summary>A station, not "off", is picked.</summary>
    public bool StationPicked => station != Off;

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The station sounding now (-1 when none).</summary>
    public int Playing => _playing;

    protected override void OnCreate()
    {
        instance = this;
        _sources = new AudioSource[RadioStations.All.Length];
        for (int i = 0; i < _sources.Length; i++)
        {
            var child = SceneObject.CreateChild("Station" + (i + 1));
            _sources[i] = child.Add<AudioSource>(a => a.Loop = true);
        }
    }

    protected override void OnStart()
    {
        station = Math.Clamp(GameSettings.For(Engine).RadioStation, 0, Off);
        if (stationLabel is not null) stationLabel.Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    // Put away with the HUD (a cut-scene): the station stops where it is and starts again from there after.
    protected override void OnDisable()
    {
        if (_playing >= 0) Switch(-1);
    }

    /// <summary>The hero sits in a car, on the bike or in the ship: where the vehicle music plays (not the helicopter).</summary>
    public static bool HeroRides() => GameControl.manager is { InCar: true } || GameControl.driving;

    /// <summary>This game's music controller (a test's engine may leave another behind).</summary>
    private AudioControl? Music => AudioControl.sound is { IsDestroyed: false } music && music.Engine == Engine ? music : null;

    public bool MissionMusicPlays() => Music?.Audio_mission is { ActiveSelf: true };

    /// <summary>The vehicle music is due now: the city's music says so; without it, while he rides.</summary>
    public bool VehicleMusicDue() => Music is { } music ? music.VehicleMusic : HeroRides();

    protected override void OnUpdate()
    {
        bool rides = HeroRides();
        if (rides && Input.GetActionDown(ActionMap.Radio)) Next();
        if (nextButton is { IsDestroyed: false } button && button.ActiveSelf != rides) button.SetActive(rides);
        int want = StationPicked && VehicleMusicDue() && !MissionMusicPlays() ? station : -1;
        if (want != _playing) Switch(want);

        if (stationLabel is not null && _labelTime > 0f)
        {
            _labelTime -= Time.UnscaledDelta;
            if (_labelTime <= 0f) stationLabel.Enabled = false;
        }
    }

    /// <summary>The next choice in order: station 1, 2, 3, off, 1 …; its name shows for 2 s.</summary>
    public void Next() => Select((station + 1) % (Off + 1));

    public void Select(int choice)
    {
        if (choice is < 0 or > Off)
        {
            Log.Warning($"VehicleRadio on '{Name}': no station {choice}; kept {station}");
            return;
        }
        station = choice;
        GameSettings.For(Engine).Set(GameSettings.RadioStationKey, choice);
        if (stationLabel is not null)
        {
            stationLabel.Text = choice == Off ? RadioStations.OffName : RadioStations.All[choice].Name;
            stationLabel.Enabled = true;
            _labelTime = NameSeconds;
        }
    }

    /// <summary>Where a station is now, in seconds into its loop (where it was left when it does not play).</summary>
    public float PositionOf(int s)
    {
        if (s != _playing) return positions[s];
        float length = RadioStations.Clip(s).Length;
        return (_offsets[s] + _sources[s].PlaybackTime) % length;
    }

    private void Switch(int want)
    {
        if (_playing >= 0)
        {
            positions[_playing] = PositionOf(_playing);
            _sources[_playing].Stop();
        }
        _playing = want;
        if (want < 0) return;
        var clip = RadioStations.Clip(want);
        var source = _sources[want];
        // The loop rotated to start where the station was left: it plays on from there.
        source.Clip = Rotated(clip, positions[want]);
        _offsets[want] = positions[want];
        source.Play();
    }

    private static AudioClip Rotated(AudioClip clip, float seconds)
    {
        int frame = (int)(seconds * clip.SampleRate) % Math.Max(1, clip.FrameCount);
        if (frame <= 0) return clip;
        var s = clip.Samples;
        int at = frame * clip.Channels;
        var rotated = new short[s.Length];
        Array.Copy(s, at, rotated, 0, s.Length - at);
        Array.Copy(s, 0, rotated, s.Length - at, at);
        return new AudioClip(clip.Name, clip.SampleRate, clip.Channels, rotated);
    }

    /// <summary>Puts a radio with its name label on a HUD canvas (the city's builder calls it).</summary>
    public static VehicleRadio Attach(SceneObject hudCanvas)
    {
        var o = hudCanvas.CreateChild("Radio");
        var rect = o.Add<UiRect>();
        rect.SetAnchors(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0.5f, 1f));
        rect.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        rect.SizeDelta = new System.Numerics.Vector2(420f, 48f);
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, -90f);
        var label = o.Add<TextLabel>(t =>
        {
            t.FontSize = 30f;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = new Platform.Rendering.Color(1f, 0.85f, 0.4f);
            t.RaycastTarget = false;
        });
        return o.Add<VehicleRadio>(r => r.stationLabel = label);
    }
}
