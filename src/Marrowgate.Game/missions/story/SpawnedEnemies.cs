using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions.Story;

/// <summary>
/// The enemies one mission spawned. The clear-out counts these alone: the city's own armed
/// groups and anything spawned later leave it alone, and a dead body counts until it is removed.
/// </summary>
internal sealed class SpawnedEnemies
{
    private readonly List<SceneObject> _spawned = new();

    public IReadOnlyList<SceneObject> Spawned => _spawned;

    /// <summary>A copy of template i at placement i, for the pairs there are.</summary>
    public void Spawn(Behaviour owner, SceneObject?[] templates, SceneObject?[] placements, string templatesField, string placementsField)
    {
        if (templates.Length < placements.Length)
            owner.Log.Warning($"{owner.GetType().Name} on '{owner.Name}': {placements.Length} {placementsField} but {templates.Length} {templatesField}; spawning {templates.Length}");
        int n = Math.Min(templates.Length, placements.Length);
        for (int i = 0; i < n; i++)
        {
            if (templates[i] is not { } template || placements[i] is not { } at)
            {
                owner.Log.Warning($"{owner.GetType().Name} on '{owner.Name}': {templatesField}[{i}] or {placementsField}[{i}] is not set; skipped");
                continue;
            }
            var copy = owner.Engine.Spawn(template, at.Position, at.Rotation);
            // Templates wait hidden in the scene; their copies fight.
            copy.SetActive(true);
            _spawned.Add(copy);
        }
    }

    /// <summary>Every spawned enemy's object is gone (destroyed, not merely dead).</summary>
    public bool AllGone
    {
        get
        {
            foreach (var o in _spawned)
                if (!o.IsDestroyed) return false;
            return true;
        }
    }
}
