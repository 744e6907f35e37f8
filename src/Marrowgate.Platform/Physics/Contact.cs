using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Physics;

/// <summary>What a behaviour is told when its body touches another. Filled in by the physics layer.</summary>
public sealed class Contact
{
    public Collider? Other { get; init; }
    public SceneObject? OtherObject => Other?.SceneObjectOrNull;
}
