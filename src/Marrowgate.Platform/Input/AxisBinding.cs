namespace Marrowgate.Platform.Input;

/// <summary>
/// A named axis driven by keys: it moves toward the pressed direction at <see cref="Sensitivity"/>
/// units per second and back to 0 at <see cref="Gravity"/>; with <see cref="Snap"/> a reversal
/// starts from 0. Smoothing runs on real time so menus still respond while the game is paused.
/// </summary>
public sealed class AxisBinding(string name, Key[] positive, Key[] negative)
{
    public string Name { get; } = name;
    public IReadOnlyList<Key> Positive { get; } = positive;
    public IReadOnlyList<Key> Negative { get; } = negative;
    public float Sensitivity { get; init; } = 3f;
    public float Gravity { get; init; } = 3f;
    public bool Snap { get; init; } = true;

    internal float Value;
    internal float Raw;

    internal void Update(InputState state, float realDelta)
    {
        Raw = (AnyHeld(state, Positive) ? 1f : 0f) - (AnyHeld(state, Negative) ? 1f : 0f);
        if (Raw != 0f)
        {
            if (Snap && Value != 0f && MathF.Sign(Value) != MathF.Sign(Raw)) Value = 0f;
            Value = MoveTowards(Value, Raw, Sensitivity * realDelta);
        }
        else
        {
            Value = MoveTowards(Value, 0f, Gravity * realDelta);
        }
    }

    private static bool AnyHeld(InputState state, IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (state.IsHeld(keys[i])) return true;
        return false;
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}

/// <summary>A named button ("Jump", "Fire1") held while any of its keys or mouse buttons is.</summary>
public sealed class ButtonBinding(string name, Key[] keys, MouseButton[] mouseButtons)
{
    public string Name { get; } = name;
    public IReadOnlyList<Key> Keys { get; } = keys;
    public IReadOnlyList<MouseButton> MouseButtons { get; } = mouseButtons;

    internal bool IsHeld(InputState state)
    {
        foreach (var k in Keys) if (state.IsHeld(k)) return true;
        foreach (var b in MouseButtons) if (state.IsHeld(b)) return true;
        return false;
    }
}
