using System.Numerics;
using Raylib_cs;
using ShapeMesh = Marrowgate.Platform.Rendering.ShapeMesh;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// The shared shapes on the native side: each <see cref="ShapeMesh"/> uploaded the first time it
/// is drawn and kept (they are few, built once for the game's life), and all its placements of a
/// frame drawn in one instanced call with the shapes' own normals.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private readonly Dictionary<ShapeMesh, Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>Draw calls and triangles of the last <see cref="DrawAll"/>.</summary>
    public int DrawnLastFrame { get; private set; }
    public long TrianglesLastFrame { get; private set; }

    public void DrawAll(DrawList list, Material material)
    {
        DrawnLastFrame = 0;
        TrianglesLastFrame = 0;
        foreach (var batch in list.Shapes)
        {
            if (batch.Count == 0 || batch.Shape.TriangleCount == 0) continue;
            if (!_uploaded.TryGetValue(batch.Shape, out var mesh)) _uploaded[batch.Shape] = mesh = Upload(batch.Shape);
            fixed (Matrix4x4* p = batch.Instances)
                Raylib.DrawMeshInstanced(mesh, material, p, batch.Count);
            DrawnLastFrame++;
            TrianglesLastFrame += (long)batch.Count * batch.Shape.TriangleCount;
        }
    }

    private static Mesh Upload(ShapeMesh shape)
    {
        var mesh = new Mesh(shape.Vertices.Length, shape.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < shape.Vertices.Length; i++)
        {
            pos[i] = shape.Vertices[i];
            nor[i] = shape.Normals[i];
        }
        if (shape.Vertices.Length <= ushort.MaxValue)
        {
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < shape.Triangles.Length; i++) idx[i] = (ushort)shape.Triangles[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _uploaded.Values) Raylib.UnloadMesh(mesh);
        _uploaded.Clear();
    }
}
