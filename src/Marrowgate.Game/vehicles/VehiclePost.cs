using Marrowgate.Game.Population;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Vehicles;

/// <summary>What a call needs of a vehicle's respawner post: its live copy, its template, its parked flag.</summary>
public interface IVehiclePost
{
    /// <summary>The live copy (the respawner's <c>ob</c>).</summary>
    SceneObject? Live { get; set; }

    /// <summary>The vehicle template (<c>myRoot</c>).</summary>
    SceneObject? Template { get; }

    /// <summary>0 while a copy is alive, 1 while it is parked away (<c>ind</c>).</summary>
    int Parked { get; set; }

    /// <summary>The copy counts among the traffic spawner's vehicles.</summary>
    bool CountsAsVehicle { get; }

    /// <summary>Takes a copy made by a call as its own (the post keeps its count, nothing else does).</summary>
    void Adopt(SceneObject copy);
}

/// <summary>Finds the respawner on a post object: the city's respawner, or a behaviour that is a post itself.</summary>
public static class VehiclePosts
{
    public static IVehiclePost? Of(SceneObject? post)
    {
        if (post is null || post.IsDestroyed) return null;
        if (post.Get<IVehiclePost>() is { } own) return own;
        return post.Get<DestroyObject>() is { } respawner ? new RespawnerPost(respawner) : null;
    }

    /// <summary>A respawner seen as a call's post.</summary>
    private sealed class RespawnerPost(DestroyObject d) : IVehiclePost
    {
        public SceneObject? Live { get => d.ob; set => d.ob = value; }
        public SceneObject? Template => d.myRoot;
        public int Parked { get => d.ind; set => d.ind = value; }
        public bool CountsAsVehicle => d.vehicle;

        // As the respawner's own copies: the post keeps the count, the copy's remover must not.
        public void Adopt(SceneObject copy)
        {
            foreach (var remover in copy.GetAllInChildren<DestroyGameObject>(includeInactive: true))
            {
                remover.human = false;
                remover.vehicle = false;
            }
        }
    }
}
