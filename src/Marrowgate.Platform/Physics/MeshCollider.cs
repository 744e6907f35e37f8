using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Marrowgate.Platform.Physics;

/// <summary>
/// Static level geometry made of triangles (vertices in the object's space, three indices per
/// triangle). It never joins a <see cref="RigidBody"/>: it is always static. The solver culls
/// triangles seen from behind for ray casts: a triangle (a, b, c) faces the side that
/// (b - a) x (c - a) points to.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("three indices per triangle", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), i, "index outside the vertex array");
        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])indices.Clone();
        GeometryChanged();
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> output)
    {
        if (_indices.Length == 0) return;
        var placed = new Vector3[_vertices.Length];
        for (int i = 0; i < placed.Length; i++)
            placed[i] = frame.Offset + Vector3.Transform(_vertices[i] * frame.Scale, frame.Rotation);
        var mesh = TriangleMesh.Create<Vector3>(placed, _indices, ignoreDegenerated: true);
        for (int t = 0; t < mesh.Indices.Length; t++) output.Add(new ColliderTriangle(this, mesh, t));
    }

    internal override RigidBodyShape CreateCore(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation) =>
        throw new NotSupportedException("a mesh is made of many shapes");
}
