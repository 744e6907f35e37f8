using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Scenes;

/// <summary>Bakes the scene's walkable floor and obstacles before anyone starts walking.</summary>
public sealed class DemoNavigation : Behaviour
{
    protected override void OnCreate() => Engine.Navigation.Bake();
}
