using Marrowgate.Game.Hud;
using Marrowgate.Game.Missions.Story;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Game.Progress.Radio;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game;

/// <summary>
/// The game's shared state of one engine, kept in its <see cref="Engine.Services"/>. The game's
/// singletons (<c>Save.save</c>, <c>GameControl.manager</c>, <c>HealthCounter.instance</c>,
/// <c>AudioControl.sound</c>, <c>SaveSystem.instance</c>, the enemies' and missions' <c>instance</c>)
/// and the player's requests the kits read (<c>GameControl.accelFwd</c> and the rest) are static
/// properties that read and write the context of the current engine: the one stepping, loading a
/// scene or creating a behaviour on this thread (<see cref="Engine.CurrentOrNull"/>). So a restart
/// or a second engine (a parallel test) starts with none of them, and nothing has to be reset by
/// hand. With no engine current, reads see an empty context and writes go nowhere.
/// </summary>
public sealed class GameContext
{
    /// <summary>The context of the current engine (a throwaway one when none is).</summary>
    public static GameContext Current => EngineLocal<GameContext>.Value;

    /// <summary>The context of <paramref name="engine"/>.</summary>
    public static GameContext Of(Engine engine) => engine.Services.Get<GameContext>();

    // ---- Singletons --------------------------------------------------------------------------

    public Save? Save;
    public SaveSystem? PositionStore;
    public AudioControl? Music;
    public VehicleRadio? Radio;
    public GameControl? Manager;
    public HealthCounter? Health;
    public PlayerDeath? Death;
    public ChaseNDShootPlayer? Enemy;
    public DestroyGameObject? Wreck;
    public MapLine? MapLine;
    public MapWaypoint? Waypoint;
    public Mission19? Mission19;
    public Miss19OwnerTalk? Mission19Owner;
    public FollowTargetMis19? Mission19Follow;
    public SpeedCamCheckpoint? LastSpeedCam;
    public HitMarker? HitMarker;

    /// <summary>Listeners of the missions' progression events (type, level).</summary>
    public Action<string, string>? MissionEventSent;

    // ---- What the player asks for, published to the kits ---------------------------------------

    public float AccelFwd, AccelBack, SteerAmount;
    public bool Shift, Brake, Driving, Jump;

    // ---- Device motion requests of the helicopter camera ---------------------------------------

    public bool GyroscopeEnabled;
    public int Recentred;
}
