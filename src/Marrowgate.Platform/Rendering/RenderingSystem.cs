using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Rendering;

/// <summary>The engine's cameras, renderers, lights, effects and the screen.</summary>
public sealed class RenderingSystem : EngineSystem
{
}
