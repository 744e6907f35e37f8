using Marrowgate.Game.Progress.Radio;
using Marrowgate.Packages.FollowCamera;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Progress;

/// <summary>
/// The city's music: on-foot, vehicle or mission track, each a looping source on its own object,
/// switched by activating one and deactivating the others. While the vehicle music is due, a
/// station picked on the radio (<see cref="VehicleRadio"/>) plays in the vehicle track's place.
/// </summary>
public class AudioControl : Behaviour
{
    public const float GetInDelay = 2.7f, GetOutDelay = 1.5f;

    public static AudioControl? sound { get => GameContext.Current.Music; set => GameContext.Current.Music = value; }
    public SceneObject? Audio_player;
    public SceneObject? Audio_vehicle;
    public SceneObject? Audio_mission;
    public SceneObject? Main_camera;

    private readonly MissingReference _missing = new();

    /// <summary>The vehicle music is due: the vehicle track plays, or the radio's station in its place.</summary>
    public bool VehicleMusic { get; private set; }

    protected override void OnStart()
    {
        sound = this;
        VehicleMusic = Audio_vehicle is { ActiveSelf: true };
    }

    protected override void OnDestroyed()
    {
        if (sound == this) sound = null;
    }

    // A station picked, or the radio switched off, while the vehicle music is due swaps at once.
    protected override void OnUpdate()
    {
        if (VehicleMusic && Audio_vehicle is { IsDestroyed: false } track && track.ActiveSelf == StationPicked())
            track.SetActive(!StationPicked());
    }

    public void Start_mission()
    {
        Set(Audio_player, nameof(Audio_player), false);
        SetVehicle(false);
        Set(Audio_mission, nameof(Audio_mission), true);
    }

    public void End_mission()
    {
        bool onFoot = OnFoot();
        Set(Audio_player, nameof(Audio_player), onFoot);
        SetVehicle(!onFoot);
        Set(Audio_mission, nameof(Audio_mission), false);
    }

    // Delayed calls are never cancelled: getting in and out quickly leaves both, run in due order.
    public void Start_vehicle()
    {
        if (!MissionPlays()) Invoke(nameof(start_vehicle), GetInDelay);
        else MissionOnly();
    }

    public void End_vehicle()
    {
        if (!MissionPlays()) Invoke(nameof(end_vehicle), GetOutDelay);
        else MissionOnly();
    }

    public void start_vehicle()
    {
        Set(Audio_player, nameof(Audio_player), false);
        SetVehicle(true);
    }

    public void end_vehicle()
    {
        Set(Audio_player, nameof(Audio_player), true);
        SetVehicle(false);
    }

    private void MissionOnly()
    {
        Set(Audio_player, nameof(Audio_player), false);
        SetVehicle(false);
    }

    private void SetVehicle(bool on)
    {
        VehicleMusic = on;
        Set(Audio_vehicle, nameof(Audio_vehicle), on && !StationPicked());
    }

    // A radio put away with its HUD (a cut-scene) plays nothing: the vehicle track stands in. Only
    // this game's radio counts (a test's engine may leave one behind).
    private bool StationPicked() => VehicleRadio.instance is { IsActiveAndEnabled: true, StationPicked: true } radio && radio.Engine == Engine;

    private bool MissionPlays() => _missing.Check(this, Audio_mission, nameof(Audio_mission)) && Audio_mission!.ActiveSelf;

    // The follow camera runs only while the hero is on foot; without one, assume he is.
    private bool OnFoot()
    {
        if (!_missing.Check(this, Main_camera, nameof(Main_camera))) return true;
        var follow = Main_camera!.Get<FollowCamera>();
        return !_missing.Check(this, follow, "follow camera on Main_camera") || follow!.Enabled;
    }

    private void Set(SceneObject? music, string field, bool on)
    {
        if (_missing.Check(this, music, field)) music!.SetActive(on);
    }
}
