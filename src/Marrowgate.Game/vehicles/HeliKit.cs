using Marrowgate.Packages.Helicopter;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Vehicles;

/// <summary>What the game uses of the helicopter kit: its movement and rotor components on the body.</summary>
internal static class HeliKit
{
    public static HelicopterMovement? Movement(SceneObject? body) => body?.Get<HelicopterMovement>();

    public static HelicopterRotor? Rotor(SceneObject? body) => body?.Get<HelicopterRotor>();

    /// <summary>The movement component on this object or the nearest parent that has one.</summary>
    public static HelicopterMovement? MovementAbove(SceneObject? o) => o?.GetInParent<HelicopterMovement>();
}

/// <summary>
/// The device's motion sensors as the helicopter camera asks for them. A desktop has neither a
/// gyroscope nor head tracking, so both requests are only remembered.
/// </summary>
public static class DeviceMotion
{
    public static bool GyroscopeEnabled { get => GameContext.Current.GyroscopeEnabled; private set => GameContext.Current.GyroscopeEnabled = value; }
    public static int Recentred { get => GameContext.Current.Recentred; private set => GameContext.Current.Recentred = value; }

    public static void EnableGyroscope() => GyroscopeEnabled = true;

    public static void RecentreHeadTracking() => Recentred++;
}
