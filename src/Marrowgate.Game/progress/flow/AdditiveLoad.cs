using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Progress;

/// <summary>A district's volume in the city: anything entering streams the district in; leaving unloads it in the next frame.</summary>
public class AdditiveLoad : Behaviour
{
    public string OpenScene = "";
    public bool loaded;
    public List<string> scenesToUnload = [];

    protected override void OnStart() => loaded = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (loaded) return;
        loaded = true;
        Scenes.LoadAsync(OpenScene, LoadMode.Additive);
    }

    protected override void OnTriggerExit(Collider other)
    {
        loaded = false;
        scenesToUnload.Add(OpenScene);
    }

    protected override void OnUpdate()
    {
        if (scenesToUnload.Count == 0) return;
        foreach (var name in scenesToUnload) Scenes.UnloadAsync(name);
        scenesToUnload.Clear();
    }
}
