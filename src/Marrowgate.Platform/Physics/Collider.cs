using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Physics;

/// <summary>A collision shape on a scene object. Filled in by the physics layer.</summary>
public class Collider : Behaviour
{
}
