using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Population;

#pragma warning disable CS8981 // the scene data names this behaviour in lower case
/// <summary>Removes its object 10 s after it starts.</summary>
public class destroy : Behaviour
#pragma warning restore CS8981
{
    protected override void OnStart() => Destroy(SceneObject, 10f);
}
