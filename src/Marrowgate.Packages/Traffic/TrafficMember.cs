using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// Removes a spawned member (a traffic vehicle or a pedestrian) once it is far from the hero and
/// nobody sees it, and takes it off the spawner's count, once. Stands down where the game's own
/// remover ("DestroyGameObject") is on the member, so a removal is never counted twice.
/// </summary>
public class TrafficMember : Behaviour
{
    public const string GameRemoverName = "DestroyGameObject";

    public bool human;
    public bool vehicle;
    public float clearDistance = 150f;
    /// <summary>Seconds between checks.</summary>
    public float checkInterval = 0.5f;

    [NotCopied] private bool _counted;
    [NotCopied] private float _nextCheck;

    public bool Removed => _counted;

    protected override void OnStart()
    {
        foreach (var b in SceneObject.Behaviours)
            if (b.GetType().Name == GameRemoverName) { Enabled = false; return; }
        _nextCheck = (float)Time.Now + Random.Range(0f, checkInterval);
    }

    protected override void OnUpdate()
    {
        if (Time.Now < _nextCheck) return;
        _nextCheck = (float)Time.Now + checkInterval;
        var spawner = TrafficSpawner.instance;
        if (_counted || spawner?.player is not { } player) return;
        if (Vector3.Distance(SceneObject.Position, player.Position) <= clearDistance || IsSeen(SceneObject)) return;
        if (Get<VehicleComponent>() is { IsPlayerDriven: true }) return;
        Remove();
    }

    /// <summary>Removes the member now and takes it off the spawner's count, once.</summary>
    public void Remove()
    {
        if (_counted) return;
        _counted = true;
        Destroy(SceneObject);
        if (TrafficSpawner.instance is not { } spawner) return;
        if (human) spawner.currentHumans--;
        if (vehicle) spawner.currentVehicles--;
    }

    /// <summary>Whether any camera sees the object (its drawn parts, or a body-sized box where it has none).</summary>
    public static bool IsSeen(SceneObject o)
    {
        bool anyRenderer = false;
        foreach (var r in o.GetAllInChildren<MeshRenderer>())
        {
            anyRenderer = true;
            if (r.IsVisible) return true;
        }
        if (anyRenderer) return false;
        // Figures are drawn by the host without a mesh renderer: test a body-sized box.
        var p = o.Position;
        var box = new Bounds(p - new Vector3(0.5f, 0f, 0.5f), p + new Vector3(0.5f, 2f, 0.5f));
        if (o.Engine is not { } engine) return false;
        foreach (var c in engine.Rendering.Cameras)
            if (c.IsActiveAndEnabled && c.CanSee(box)) return true;
        return false;
    }
}
