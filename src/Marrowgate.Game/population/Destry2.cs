using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Population;

/// <summary>
/// A parked-car post: its copy is removed once the hero is far and nobody sees it, and made
/// again, upright, when he comes back near and the spot is out of view. A copy in view stays.
/// </summary>
public class Destry2 : Behaviour
{
    public float clearDistance = 30f;
    public SceneObject? myRoot;

    /// <summary>The renderer tested for visibility; the copy's own when this is not a live one.</summary>
    public MeshRenderer? myBody;

    public SceneObject? ob;
    public int ind;

    [NotCopied] private MeshRenderer? _copyBody;

    protected override void OnStart()
    {
        if (myRoot is null)
        {
            Log.Warning($"Destry2 on '{Name}': myRoot is not set; nothing is spawned");
            ind = 1;
            return;
        }
        myRoot.Position = SceneObject.Position;
        SpawnCopy(SceneObject.Position);
    }

    protected override void OnUpdate()
    {
        if (myRoot is null) return;
        if (ind == 0 && (ob is null || ob.IsDestroyed))
        {
            ind = 1;
            ob = null;
        }
        var hero = TrafficSpawner.instance?.player;
        if (hero is null || hero.IsDestroyed) return;
        bool seen = Seen();
        if (Vector3.Distance(myRoot.Position, hero.Position) > clearDistance && !seen && ob is not null)
        {
            Destroy(ob);
            ob = null;
            ind = 1;
        }
        if (Vector3.Distance(SceneObject.Position, hero.Position) < clearDistance && !seen && ind == 1)
            SpawnCopy(myRoot.Position);
    }

    private bool Seen()
    {
        var body = myBody is { IsDestroyed: false } b && !b.SceneObject.IsTemplate ? b : _copyBody;
        return body is { IsDestroyed: false } r && !r.SceneObject.IsDestroyed && r.IsVisible;
    }

    private void SpawnCopy(Vector3 position)
    {
        ob = Engine.Spawn(myRoot!, position, Quaternion.Identity);
        if (!ob.ActiveSelf) ob.SetActive(true);
        foreach (var remover in ob.GetAllInChildren<DestroyGameObject>(includeInactive: true))
        {
            remover.human = false;
            remover.vehicle = false;
        }
        _copyBody = ob.GetInChildren<MeshRenderer>();
        ind = 0;
    }
}
