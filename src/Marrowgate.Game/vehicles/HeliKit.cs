using System.Reflection;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Vehicles;

/// <summary>
/// What the game uses of the helicopter kit: its movement and rotor components on the body, the
/// movement's on-screen-controls switch and its heading. Looked up by name until the kit is in.
/// </summary>
internal static class HeliKit
{
    public const string MovementType = "HelicopterMovement";
    public const string RotorType = "HelicopterRotor";

    public static Behaviour? Movement(SceneObject? body) => body is null ? null : Operations.FindBehaviour(body, MovementType);

    public static Behaviour? Rotor(SceneObject? body) => body is null ? null : Operations.FindBehaviour(body, RotorType);

    /// <summary>The movement component on this object or the nearest parent that has one.</summary>
    public static Behaviour? MovementAbove(SceneObject? o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (Movement(p) is { } m) return m;
        return null;
    }

    public static void SetMobileTurnedOn(Behaviour? movement, bool on) => Field(movement, "mobile_turned_on")?.SetValue(movement, on);

    public static float Heading(Behaviour? movement) => Field(movement, "currentYRotation")?.GetValue(movement) is float f ? f : 0f;

    private static FieldInfo? Field(Behaviour? b, string name) => b?.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance);
}

/// <summary>
/// The device's motion sensors as the helicopter camera asks for them. A desktop has neither a
/// gyroscope nor head tracking, so both requests are only remembered.
/// </summary>
public static class DeviceMotion
{
    public static bool GyroscopeEnabled { get; private set; }
    public static int Recentred { get; private set; }

    public static void EnableGyroscope() => GyroscopeEnabled = true;

    public static void RecentreHeadTracking() => Recentred++;
}
