using Marrowgate.Platform.Core;
using Marrowgate.Platform.Navigation;

namespace Marrowgate.Game.Scenes.City;

/// <summary>
/// Gives the city's walkways their navigation mesh. The city's plan is fixed, so the mesh is
/// baked once per run and reused by every later load of the city.
/// </summary>
public sealed class CityNavigation : Behaviour
{
    public static readonly NavBakeSettings Settings = new() { CellSize = 1f, AgentRadius = 0.4f };

    // The bake depends only on the city's plan, so it is made once per thread: a mesh keeps scratch
    // space for its queries and must not be shared by engines stepping on different threads.
    [ThreadStatic] private static NavMesh? _baked;

    protected override void OnCreate()
    {
        _baked ??= NavMesh.Bake(Gather(), Settings);
        Engine.Navigation.Mesh = _baked;
    }

    // Walkways are unturned and unscaled: their boxes are their positions and sizes.
    private NavBakeInput Gather()
    {
        var input = new NavBakeInput();
        foreach (var s in SceneObject.GetAllInChildren<NavSurface>()) input.Surfaces.Add(new NavBox(s.SceneObject.Position + s.Center, s.Size, 0f, s.Area));
        return input;
    }
}
