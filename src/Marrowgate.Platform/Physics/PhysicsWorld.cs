using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Physics;

/// <summary>The engine's the physics world: bodies, shapes, trigger volumes, contacts and ray casts.</summary>
public sealed class PhysicsWorld : EngineSystem
{
}
