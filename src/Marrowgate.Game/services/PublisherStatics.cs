using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Services;

/// <summary>Single instances belong to the running engine: one left by an engine that went away reads as none.</summary>
internal static class PublisherStatics
{
    public static T? LiveIn<T>(T? b) where T : Behaviour =>
        b is { IsDestroyed: false } && b.SceneObject.Engine is { } e && ReferenceEquals(e, Engine.CurrentOrNull) ? b : null;
}
