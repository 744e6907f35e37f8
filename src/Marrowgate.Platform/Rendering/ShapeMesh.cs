using System.Numerics;

namespace Marrowgate.Platform.Rendering;

/// <summary>
/// A mesh made by code once and shared by every renderer that shows it (all cars of a kind, every
/// wheel): the host uploads it once and draws all its placements in one instanced call. One
/// colour, from the renderer's material; outward faces wind so that (b − a) × (c − a) points out.
/// Never change it after it is built.
/// </summary>
public sealed class ShapeMesh
{
    public ShapeMesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        if (vertices.Length != normals.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (triangles.Length % 3 != 0) throw new ArgumentException("three indices per triangle", nameof(triangles));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Triangles = triangles;
        var b = vertices.Length > 0 ? new Bounds(vertices[0], vertices[0]) : default;
        foreach (var v in vertices) b = b.Encapsulate(v);
        Bounds = b;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Triangles { get; }

    /// <summary>The box around the mesh in its own space.</summary>
    public Bounds Bounds { get; }

    public int TriangleCount => Triangles.Length / 3;

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";
}

/// <summary>
/// Puts a <see cref="ShapeMesh"/> together from closed convex pieces (boxes, beams, lofts of
/// rings, cylinders). Each piece's faces are turned outward from the piece's own centre, so a
/// piece only has to be convex, not wound by hand. Faces are flat unless a piece asks for
/// smooth sides.
/// </summary>
public sealed class ShapeBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<int> _t = new();

    public int TriangleCount => _t.Count / 3;

    public ShapeMesh Build(string name) => new(name, _v.ToArray(), _n.ToArray(), _t.ToArray());

    /// <summary>A flat triangle facing away from <paramref name="inside"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) (b, c) = (c, b);
        n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    /// <summary>A flat quad (a, b, c, d round its edge) facing away from <paramref name="inside"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        Triangle(a, b, c, inside);
        Triangle(a, c, d, inside);
    }

    /// <summary>A convex polygon as a fan, facing away from <paramref name="inside"/>.</summary>
    public void Polygon(IReadOnlyList<Vector3> ring, Vector3 inside)
    {
        for (int i = 1; i + 1 < ring.Count; i++) Triangle(ring[0], ring[i], ring[i + 1], inside);
    }

    /// <summary>
    /// Rings of the same number of points joined in order, the end rings capped: a closed solid
    /// when each ring is a convex polygon and each stretch between two rings is convex.
    /// <paramref name="smooth"/> shades the sides round (normals from the rings' centres).
    /// </summary>
    public void Loft(IReadOnlyList<Vector3[]> rings, bool smooth = false)
    {
        if (rings.Count < 2) return;
        int n = rings[0].Length;
        // Which way the rings wind about the loft's run decides every face's turn (a thin or
        // skewed stretch could fool a test against its centre).
        var spin = Vector3.Zero;
        var c0 = Centre(rings[0]);
        for (int i = 0; i < n; i++) spin += Vector3.Cross(rings[0][i] - c0, rings[0][(i + 1) % n] - c0);
        bool forward = Vector3.Dot(spin, Centre(rings[^1]) - c0) > 0f;
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            Vector3[] a = rings[r], b = rings[r + 1];
            Vector3 ca = Centre(a), cb = Centre(b);
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                Vector3 na0 = smooth ? Out(a[i], ca) : default, na1 = smooth ? Out(a[j], ca) : default;
                Vector3 nb0 = smooth ? Out(b[i], cb) : default, nb1 = smooth ? Out(b[j], cb) : default;
                if (forward)
                {
                    Wound(a[i], a[j], b[j], na0, na1, nb1, smooth);
                    Wound(a[i], b[j], b[i], na0, nb1, nb0, smooth);
                }
                else
                {
                    Wound(a[i], b[j], a[j], na0, nb1, na1, smooth);
                    Wound(a[i], b[i], b[j], na0, nb0, nb1, smooth);
                }
            }
        }
        Cap(rings[0], !forward);
        Cap(rings[^1], forward);
    }

    private void Cap(Vector3[] ring, bool alongSpin)
    {
        for (int i = 1; i + 1 < ring.Length; i++)
            if (alongSpin) Wound(ring[0], ring[i], ring[i + 1], default, default, default, false);
            else Wound(ring[0], ring[i + 1], ring[i], default, default, default, false);
    }

    // A triangle in the turn given; flat ones take the face normal, smooth ones the normals given.
    private void Wound(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, bool smooth)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-14f) return;
        if (!smooth) na = nb = nc = Vector3.Normalize(face);
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(na); _n.Add(nb); _n.Add(nc);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    private static Vector3 Out(Vector3 p, Vector3 centre)
    {
        var d = p - centre;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    private static Vector3 Centre(Vector3[] ring)
    {
        var c = Vector3.Zero;
        foreach (var p in ring) c += p;
        return c / ring.Length;
    }

    /// <summary>Eight corners: the bottom four then the top four, each four going round the same way.</summary>
    public void Hexahedron(ReadOnlySpan<Vector3> c)
    {
        var centre = Vector3.Zero;
        foreach (var p in c) centre += p;
        centre /= 8f;
        Quad(c[0], c[1], c[2], c[3], centre);
        Quad(c[4], c[5], c[6], c[7], centre);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            Quad(c[i], c[j], c[j + 4], c[i + 4], centre);
        }
    }

    /// <summary>An axis-aligned box.</summary>
    public void Box(Vector3 centre, Vector3 size)
    {
        var h = size * 0.5f;
        Hexahedron(
        [
            centre + new Vector3(-h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, h.Z), centre + new Vector3(-h.X, -h.Y, h.Z),
            centre + new Vector3(-h.X, h.Y, -h.Z), centre + new Vector3(h.X, h.Y, -h.Z), centre + new Vector3(h.X, h.Y, h.Z), centre + new Vector3(-h.X, h.Y, h.Z),
        ]);
    }

    /// <summary>A box with its two top faces narrower: the bottom <paramref name="bottom"/> wide and deep, the top <paramref name="top"/>.</summary>
    public void Frustum(Vector3 centre, Vector2 bottom, Vector2 top, float height, float topShiftZ = 0f)
    {
        float y0 = centre.Y - height * 0.5f, y1 = centre.Y + height * 0.5f;
        Vector2 b = bottom * 0.5f, t = top * 0.5f;
        float x = centre.X, z = centre.Z, zt = centre.Z + topShiftZ;
        Hexahedron(
        [
            new(x - b.X, y0, z - b.Y), new(x + b.X, y0, z - b.Y), new(x + b.X, y0, z + b.Y), new(x - b.X, y0, z + b.Y),
            new(x - t.X, y1, zt - t.Y), new(x + t.X, y1, zt - t.Y), new(x + t.X, y1, zt + t.Y), new(x - t.X, y1, zt + t.Y),
        ]);
    }

    /// <summary>A square-section bar from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Beam(Vector3 a, Vector3 b, float thickness)
    {
        var axis = b - a;
        if (axis.LengthSquared() < 1e-12f) return;
        axis = Vector3.Normalize(axis);
        var side = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side) * thickness * 0.5f;
        var up = Vector3.Normalize(Vector3.Cross(side, axis)) * thickness * 0.5f;
        Hexahedron([a - side - up, a + side - up, a + side + up, a - side + up, b - side - up, b + side - up, b + side + up, b - side + up]);
    }

    /// <summary>A ring of <paramref name="sides"/> points round an axis through <paramref name="centre"/>, radii along the two given directions.</summary>
    public static Vector3[] Ring(Vector3 centre, Vector3 u, Vector3 v, float ru, float rv, int sides, float turn = 0f)
    {
        var ring = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = turn + i * MathF.Tau / sides;
            ring[i] = centre + u * (MathF.Cos(a) * ru) + v * (MathF.Sin(a) * rv);
        }
        return ring;
    }

    /// <summary>An upright cylinder (axis along Y) between two heights, <paramref name="smooth"/> for round shading.</summary>
    public void Cylinder(Vector3 centre, float radius, float y0, float y1, int sides, bool smooth = false) =>
        Loft([Ring(centre + new Vector3(0, y0, 0), Vector3.UnitX, Vector3.UnitZ, radius, radius, sides), Ring(centre + new Vector3(0, y1, 0), Vector3.UnitX, Vector3.UnitZ, radius, radius, sides)], smooth);

    /// <summary>A rounded lump between two points: rings of the given radii spaced along the axis (a limb, a head, a fuel tank).</summary>
    public void Capsule(Vector3 a, Vector3 b, ReadOnlySpan<float> radii, int sides, float widthScale = 1f, float depthScale = 1f)
    {
        var axis = b - a;
        float length = axis.Length();
        if (length < 1e-6f || radii.Length < 2) return;
        var dir = axis / length;
        var u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX));
        var v = Vector3.Cross(dir, u);
        var rings = new List<Vector3[]>(radii.Length);
        for (int i = 0; i < radii.Length; i++)
        {
            float t = i / (float)(radii.Length - 1);
            float r = MathF.Max(radii[i], 1e-3f);
            rings.Add(Ring(a + axis * t, u, v, r * widthScale, r * depthScale, sides));
        }
        Loft(rings, smooth: true);
    }
}

/// <summary>Placing shared shapes on scene objects.</summary>
public static class ShapeParts
{
    /// <summary>A child of <paramref name="parent"/> showing <paramref name="shape"/> in one colour (the material takes the child's name).</summary>
    public static MeshRenderer Add(Core.SceneObject parent, string name, ShapeMesh shape, Color colour)
    {
        var o = parent.CreateChild(name);
        return Show(o, shape, colour);
    }

    /// <summary>Makes <paramref name="o"/> show <paramref name="shape"/>.</summary>
    public static MeshRenderer Show(Core.SceneObject o, ShapeMesh shape, Color colour) =>
        o.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Shape; r.Shape = shape; r.Material = new Material(o.Name, colour); });
}
