using System.Collections;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Population;

/// <summary>An effect that removes itself 2.5 s after it starts.</summary>
public class DestroyItself : Behaviour
{
    protected override void OnStart() => StartSequence(RemoveLater());

    private IEnumerator RemoveLater()
    {
        yield return Wait.Seconds(2.5f);
        Destroy(SceneObject);
    }
}
