using Marrowgate.Platform.Core;
using Marrowgate.Platform.Navigation;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Missions;

/// <summary>
/// The route line: every frame while a destination is set, a path over the navigation mesh from
/// <see cref="ThisGameaObject"/> to <see cref="target"/>, drawn through its corners. One path
/// object serves every frame.
/// </summary>
public class MapLine : Behaviour
{
    public static MapLine? instance { get => GameContext.Current.MapLine; set => GameContext.Current.MapLine = value; }

    public SceneObject? ThisGameaObject;
    public SceneObject? target;

    [NotCopied] private readonly NavPath _path = new();
    [NotCopied] private PolylineRenderer? _line;
    [NotCopied] private bool _reportedStart, _reportedLine;

    public NavPath Path => _path;

    protected override void OnStart()
    {
        instance = this;
        _line = Get<PolylineRenderer>();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnLateUpdate() => Refresh();

    /// <summary>This frame's work: the path to the destination and the line through its corners.</summary>
    public void Refresh()
    {
        if (target is null) return;
        if (ThisGameaObject is null)
        {
            if (!_reportedStart) Log.Warning($"{nameof(MapLine)} on '{Name}': no ThisGameaObject to start the line from");
            _reportedStart = true;
            return;
        }
        if (_line is null)
        {
            if (!_reportedLine) Log.Warning($"{nameof(MapLine)} on '{Name}': no line drawer");
            _reportedLine = true;
            return;
        }
        if (!Engine.Navigation.CalculatePath(ThisGameaObject.Position, target.Position, NavMesh.AllAreas, _path)) _path.Clear();
        var corners = _path.Corners;
        _line.PointCount = corners.Count;
        for (int n = 0; n < corners.Count; n++) _line.SetPoint(n, corners[n]);
    }
}
