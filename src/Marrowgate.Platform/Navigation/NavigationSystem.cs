using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Navigation;

/// <summary>
/// The engine's navigation: the current mesh, path queries on it and the agents, which
/// move after the update pass.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavAgent> _agents = new();
    private NavMesh _mesh = NavMesh.Empty;

    /// <summary>The mesh queries and agents use; agents with a path plan again when it changes.</summary>
    public NavMesh Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value ?? NavMesh.Empty;
            foreach (var a in _agents) a.MeshChanged();
        }
    }

    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Bakes the enabled <see cref="NavSurface"/> and <see cref="NavObstacle"/> boxes of the loaded scenes and makes it the mesh.</summary>
    public NavMesh Bake(NavBakeSettings? settings = null) => Bake(NavSceneBoxes.Gather(Engine), settings);

    /// <summary>Bakes explicit geometry and makes it the mesh.</summary>
    public NavMesh Bake(NavBakeInput input, NavBakeSettings? settings = null)
    {
        var mesh = NavMesh.Bake(input, settings);
        Mesh = mesh;
        return mesh;
    }

    public bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavPath path) => _mesh.CalculatePath(start, end, areaMask, path);

    public NavHit SamplePosition(Vector3 point, float maxDistance, int areaMask = NavMesh.AllAreas) => _mesh.SamplePosition(point, maxDistance, areaMask);

    public bool SamplePosition(Vector3 point, out NavHit hit, float maxDistance, int areaMask = NavMesh.AllAreas) =>
        _mesh.SamplePosition(point, out hit, maxDistance, areaMask);

    public NavTriangulation CalculateTriangulation() => _mesh.CalculateTriangulation();

    internal void Register(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => _agents.Remove(agent);

    protected internal override void AfterUpdate()
    {
        float dt = Engine.Clock.Delta;
        for (int i = 0; i < _agents.Count; i++) _agents[i].Step(dt);
    }

    protected internal override void Shutdown() => _agents.Clear();
}
