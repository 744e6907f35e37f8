using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Animation;

/// <summary>The engine's animation controllers, root motion and the inverse-kinematics pass.</summary>
public sealed class AnimationSystem : EngineSystem
{
}
