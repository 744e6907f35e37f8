using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Services;

/// <summary>Single instances are kept per engine (<see cref="EngineSlot{T}"/>); one already destroyed reads as none.</summary>
internal static class PublisherStatics
{
    public static T? LiveIn<T>(T? b) where T : Behaviour => b is { IsDestroyed: false } ? b : null;
}
