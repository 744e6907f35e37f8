using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.UI;

/// <summary>The engine's the UI canvas, its event system and the immediate-mode GUI.</summary>
public sealed class UiSystem : EngineSystem
{
}
