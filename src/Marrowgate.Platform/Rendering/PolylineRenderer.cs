using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Rendering;

/// <summary>A line through a list of points, drawn with a width and a colour.</summary>
public class PolylineRenderer : Behaviour
{
    private List<Vector3> _points = new();

    public float Width = 0.5f;
    public Color Color = Color.White;

    /// <summary>Points are in world space; otherwise in the object's own space.</summary>
    public bool UseWorldSpace = true;

    public int PointCount
    {
        get => _points.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < _points.Count) _points.RemoveRange(value, _points.Count - value);
            while (_points.Count < value) _points.Add(_points.Count > 0 ? _points[^1] : Vector3.Zero);
        }
    }

    public IReadOnlyList<Vector3> Points => _points;

    public Vector3 GetPoint(int index) => _points[index];

    public void SetPoint(int index, Vector3 point) => _points[index] = point;

    /// <summary>Replaces every point; the count becomes the number given.</summary>
    public void SetPoints(IEnumerable<Vector3> points)
    {
        _points.Clear();
        _points.AddRange(points);
    }

    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        _points.Clear();
        foreach (var p in points) _points.Add(p);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPoint(int index) => UseWorldSpace ? _points[index] : SceneObject.TransformPoint(_points[index]);

    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}
