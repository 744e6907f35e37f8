using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Navigation;

/// <summary>The engine's navigation meshes and agents.</summary>
public sealed class NavigationSystem : EngineSystem
{
}
