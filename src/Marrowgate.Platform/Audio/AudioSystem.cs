using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Audio;

/// <summary>The engine's audio sources, the global volume and the sound backend.</summary>
public sealed class AudioSystem : EngineSystem
{
}
