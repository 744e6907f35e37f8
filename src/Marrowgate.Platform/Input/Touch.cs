using System.Numerics;

namespace Marrowgate.Platform.Input;

public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,
    Moved,
    Stationary,
    /// <summary>The finger left the screen this frame; reported for that one frame.</summary>
    Ended,
}

/// <summary>
/// One contact on the screen this frame. Positions are window pixels, origin top-left, y down
/// (see <see cref="InputSystem"/>); <see cref="Delta"/> is the movement since the last frame.
/// </summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase)
{
    /// <summary>Down this frame or before and not yet ended.</summary>
    public bool IsActive => Phase != TouchPhase.Ended;
}
