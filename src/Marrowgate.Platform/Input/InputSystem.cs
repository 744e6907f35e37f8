using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Input;

/// <summary>The engine's input axes, keys, pointer and touches for the frame.</summary>
public sealed class InputSystem : EngineSystem
{
}
