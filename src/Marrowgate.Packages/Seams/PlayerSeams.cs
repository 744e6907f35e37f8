using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Seams;

/// <summary>How the player steers: keyboard and input axes, or the on-screen controls.</summary>
public enum InputMode
{
    Simple = 1,
    Touch = 2,
}

/// <summary>
/// What the driving, boarding and character kits read of the game's player controller.
/// The game fills it in; the kits never see the game's types.
/// </summary>
public interface IPlayerControls
{
    InputMode Mode { get; }

    float AccelFwd { get; }
    float AccelBack { get; }
    float SteerAmount { get; }
    bool Brake { get; }
    bool Shift { get; }

    /// <summary>The player wants to be in (true) or out of (false) a vehicle.</summary>
    bool Driving { get; }

    /// <summary>A jump was asked for and not yet taken; the input driver clears it when it takes it.</summary>
    bool Jump { get; set; }

    /// <summary>The sprint control is held.</summary>
    bool SprintHeld { get; }

    SceneObject? GetInVehicleButton { get; }
    SceneObject? GetOutVehicleButton { get; }
    SceneObject? GetInVehicle2Button { get; }
    SceneObject? GetOutVehicle2Button { get; }

    /// <summary>The hero's visible body and his skid marks, hidden while he is aboard the ship.</summary>
    SceneObject? Mesh { get; }
    SceneObject? Skidmark { get; }

    /// <summary>Whether a boarding zone with this tag admits the hero now (ownership rules).</summary>
    bool ZoneCounts(string zoneTag);

    /// <summary>The get-in or get-out control for cars and the motorbike was pressed (keys stand for the click).</summary>
    void PressGetIn();
    void PressGetOut();

    /// <summary>The same for the ship.</summary>
    void PressGetIn2();
    void PressGetOut2();

    void GetOutVehicle();
    void PlaySound();

    /// <summary>
    /// The vehicle the hero sat in left the world (wrecked, drowned, removed) and the kit has put him
    /// out beside it: the controller must now read as on foot, lock-out or not. By default the same
    /// as <see cref="GetOutVehicle"/>; a controller with a lock-out overrides it to skip the lock-out.
    /// </summary>
    void VehicleLeft() => GetOutVehicle();

    /// <summary>
    /// A shown panel control of the game answers to the get-in-or-out key now (a mission's Start
    /// or Claim): the press is the panel's, and boarding leaves it alone. None by default.
    /// </summary>
    bool EnterKeyTaken => false;
}

/// <summary>
/// The places where the game plugs into the kits. Like the game's own singletons they belong to
/// the current engine (<see cref="Engine.CurrentOrNull"/>), so a new engine starts with none;
/// whoever sets a seam clears it when it goes away.
/// </summary>
public static class PlayerSeams
{
    private sealed class Seams
    {
        public IPlayerControls? Controls;
        public Action<SceneObject>? DeathHandler;
    }

    private static Seams Current => EngineLocal<Seams>.Value;

    /// <summary>The live player controller, or null (the kits then fall back to keyboard rules and do nothing seam-bound).</summary>
    public static IPlayerControls? Controls { get => Current.Controls; set => Current.Controls = value; }

    /// <summary>What a character's death runs; with none the kit only logs.</summary>
    public static Action<SceneObject>? DeathHandler { get => Current.DeathHandler; set => Current.DeathHandler = value; }

    public static void Clear()
    {
        Controls = null;
        DeathHandler = null;
    }
}
