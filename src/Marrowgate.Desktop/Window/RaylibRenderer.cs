using System.Numerics;
using Marrowgate.Platform.Core;
using Raylib_cs;
using LightKind = Marrowgate.Platform.Rendering.LightKind;
using MeshKind = Marrowgate.Platform.Rendering.MeshKind;
using PCamera = Marrowgate.Platform.Rendering.Camera;
using PColor = Marrowgate.Platform.Rendering.Color;
using PLight = Marrowgate.Platform.Rendering.Light;
using PMeshRenderer = Marrowgate.Platform.Rendering.MeshRenderer;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// Draws the loaded scenes from the main camera: every enabled mesh renderer, character,
/// particle and polyline, one shared mesh per primitive kind drawn instanced, lit by the first
/// directional light and the point and spot lights nearest the eye, fogged into the camera's background colour. Our world is left-handed
/// (+Z forward, +X right), the native one right-handed, so the view mirrors Z and front faces
/// become clockwise.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    // Two builds of the lit shader: sun only, and sun with lamps (used while any lamp is near).
    private readonly LitProgram _sunOnly, _withLamps;
    private readonly Mesh[] _meshes = new Mesh[DrawList.KindCount];
    private readonly Matrix4x4[] _meshFix = new Matrix4x4[DrawList.KindCount];
    private readonly GeneratedMeshes _generated = new();
    private readonly ShapeMeshes _shapes = new();
    private readonly DrawList _list = new();
    private readonly SceneView _view = new();
    private readonly ParticleSimulator _particles = new();
    private readonly MotionBlurPass _blur = new();
    private readonly List<PLight> _localLights = new();
    private readonly Vector4[] _localPos = new Vector4[LitShader.MaxLocalLights];
    private readonly Vector4[] _localColor = new Vector4[LitShader.MaxLocalLights];
    private readonly Vector4[] _localDir = new Vector4[LitShader.MaxLocalLights];

    public RaylibRenderer()
    {
        _sunOnly = new LitProgram(localLights: false);
        _withLamps = new LitProgram(localLights: true);

        // Unit primitives centred on the object, inside a 1 m cube: box, sphere, upright cylinder,
        // a plane facing up. Capsules are a cylinder with two spheres.
        _meshes[(int)MeshKind.Box] = Raylib.GenMeshCube(1, 1, 1);
        _meshes[(int)MeshKind.Sphere] = Raylib.GenMeshSphere(0.5f, 10, 14);
        _meshes[(int)MeshKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 14);
        _meshes[(int)MeshKind.Capsule] = _meshes[(int)MeshKind.Cylinder];
        _meshes[(int)MeshKind.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        for (int i = 0; i < DrawList.KindCount; i++) _meshFix[i] = Matrix4x4.Identity;
        _meshFix[(int)MeshKind.Cylinder] = Matrix4x4.CreateTranslation(0, -0.5f, 0);
    }

    /// <summary>Instances drawn in the last frame (bench and tests read it).</summary>
    public int LastInstanceCount { get; private set; }

    public SceneView View => _view;

    public ParticleSimulator Particles => _particles;

    /// <summary>Draws the 3D picture; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        _particles.Advance(engine.Rendering.Effects, engine.Clock.FrameDelta);
        var camera = engine.Rendering.MainCamera;
        var sky = camera?.Background ?? new PColor(0.1f, 0.1f, 0.12f);
        Raylib.ClearBackground(ToRaylib(sky));
        if (camera is null)
        {
            LastInstanceCount = 0;
            return;
        }

        var eye = camera.SceneObject;
        int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
        float aspect = width / (float)height;
        float near = MathF.Max(0.01f, camera.NearClip), far = MathF.Max(near + 0.1f, camera.FarClip);
        var frustum = new ViewFrustum(eye.Position, eye.Forward, eye.Up, camera.FieldOfView, aspect, near, far);

        _view.Gather(engine);
        Collect(engine, camera, frustum);
        LastInstanceCount = _list.Total + _generated.DrawnLastFrame;

        var view3D = new Camera3D(Mirror(eye.Position), Mirror(eye.Position + eye.Forward), Mirror(eye.Up), camera.FieldOfView, CameraProjection.Perspective);
        bool blurred = _blur.Begin(engine, camera, sky);
        Raylib.BeginMode3D(view3D);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(camera.FieldOfView * Placement.Deg2Rad, aspect, near, far));
        Rlgl.PushMatrix();
        Rlgl.Scalef(1, 1, -1);
        Rlgl.SetCullFace(CullFront);

        var material = SetUniforms(engine, eye.Position, sky, far);
        for (int k = 0; k < DrawList.KindCount; k++)
        {
            int count = _list.Count((MeshKind)k);
            if (count == 0) continue;
            fixed (Matrix4x4* p = _list.Instances((MeshKind)k))
                Raylib.DrawMeshInstanced(_meshes[k], material, p, count);
        }
        _shapes.DrawAll(_list, material);
        Rlgl.DisableBackfaceCulling();
        _generated.DrawAll(material);
        Rlgl.EnableBackfaceCulling();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.PopMatrix();
        Raylib.EndMode3D();
        if (blurred) _blur.End();
    }

    private void Collect(Engine engine, PCamera camera, in ViewFrustum frustum)
    {
        _list.Clear();
        _generated.BeginFrame();
        var renderers = engine.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !camera.Sees(r.SceneObject.Layer)) continue;
            var world = r.SceneObject.LocalToWorld;
            var color = r.Material?.Color ?? PColor.White;
            if (r.Mesh == MeshKind.Shape)
            {
                // Shared shapes: culled by their own box, all placements of one drawn together.
                if (r.Shape is not { } shape) continue;
                var box = r.Bounds;
                if (frustum.MaySee(box.Center, box.Extents.Length())) _list.Add(shape, world, color);
                continue;
            }
            if (!frustum.MaySee(world.Translation, BoundingRadius(r.Mesh, world))) continue;
            switch (r.Mesh)
            {
                case MeshKind.Capsule:
                    AddCapsule(r.SceneObject, color);
                    break;
                case MeshKind.Generated:
                    _generated.Queue(r, world, color);
                    break;
                default:
                    _list.Add(r.Mesh, _meshFix[(int)r.Mesh] * world, color);
                    break;
            }
        }
        _generated.EndFrame();

        double now = engine.Clock.Now;
        foreach (var c in _view.Characters)
        {
            var o = c.Root;
            if (!camera.Sees(o.Layer)) continue;
            if (!frustum.MaySee(o.Position + new Vector3(0, 0.9f, 0), 2.5f)) continue;
            FigurePainter.Paint(_list, c, now);
        }

        _particles.Paint(_list, camera.SceneObject.Position);
        PolylinePainter.Paint(_list, engine.Rendering.Polylines);
    }

    /// <summary>
    /// A capsule of the object's scale: as wide as its X and Z scale, as tall as its Y scale,
    /// with round ends (a unit one is a ball).
    /// </summary>
    private void AddCapsule(Platform.Core.SceneObject o, PColor color)
    {
        var scale = o.LossyScale;
        float radius = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float height = MathF.Abs(scale.Y);
        float body = MathF.Max(0f, height - 2f * radius);
        var turn = Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);
        if (body > 0f)
            _list.Add(MeshKind.Cylinder, Matrix4x4.CreateScale(radius * 2f, body, radius * 2f) * _meshFix[(int)MeshKind.Cylinder] * turn, color);
        float end = body * 0.5f;
        float ball = MathF.Min(radius * 2f, height);
        _list.Add(MeshKind.Sphere, Matrix4x4.CreateScale(radius * 2f, ball, radius * 2f) * Matrix4x4.CreateTranslation(0, end, 0) * turn, color);
        if (body > 0f)
            _list.Add(MeshKind.Sphere, Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(0, -end, 0) * turn, color);
    }

    private static float BoundingRadius(MeshKind kind, in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float extent = kind switch
        {
            MeshKind.Plane => 0.75f * MathF.Max(sx, sz),
            MeshKind.Generated => float.PositiveInfinity,
            _ => new Vector3(sx, sy, sz).Length() * 0.5f,
        };
        return extent;
    }

    /// <summary>Sets the lighting of this frame on the program it needs; the material to draw with.</summary>
    private Material SetUniforms(Engine engine, Vector3 eye, PColor sky, float far)
    {
        PLight? sun = null;
        foreach (var l in engine.Rendering.Lights)
            if (l.IsActiveAndEnabled && l.Kind == LightKind.Directional) { sun = l; break; }
        var dir = sun is not null ? Vector3.Normalize(sun.SceneObject.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var c = sun is not null ? sun.Color : PColor.White;
        float intensity = sun?.Intensity ?? 1f;
        var lightColor = new Vector3(c.R, c.G, c.B) * intensity * 0.75f;
        var skyV = new Vector3(sky.R, sky.G, sky.B);
        var ambient = new Vector3(0.32f) + skyV * 0.12f;
        // Fog reaches nearly full at the far clip, so things fade into the sky instead of popping.
        float density = 2.2f / far;
        int count = PackLocalLights(engine, eye, _localLights, _localPos, _localColor, _localDir);
        var program = count > 0 ? _withLamps : _sunOnly;
        var shader = program.Shader;
        Raylib.SetShaderValue(shader, program.LightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, program.LightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, program.Ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, program.ViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, program.FogColor, skyV, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, program.FogDensity, density, ShaderUniformDataType.Float);
        if (count > 0)
        {
            Raylib.SetShaderValue(shader, program.LocalCount, count, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(shader, program.LocalPos, _localPos, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(shader, program.LocalColor, _localColor, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(shader, program.LocalDir, _localDir, ShaderUniformDataType.Vec4, count);
        }
        return program.Material;
    }

    /// <summary>One build of the lit shader, its material and its uniform locations.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly Material Material;
        public readonly int LightDir, LightColor, Ambient, ViewPos, FogColor, FogDensity;
        public readonly int LocalCount, LocalPos, LocalColor, LocalDir;

        public LitProgram(bool localLights)
        {
            Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.FragmentFor(localLights));
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
            LocalCount = Raylib.GetShaderLocation(Shader, "localCount");
            LocalPos = Raylib.GetShaderLocation(Shader, "localPos");
            LocalColor = Raylib.GetShaderLocation(Shader, "localColor");
            LocalDir = Raylib.GetShaderLocation(Shader, "localDir");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }
    }

    /// <summary>
    /// The point and spot lights nearest the eye in the shader's layout: position and range;
    /// colour times intensity and the spot's outer cosine (-2 for a point light); the spot's
    /// direction and inner cosine. Returns how many.
    /// </summary>
    internal static int PackLocalLights(Engine engine, Vector3 eye, List<PLight> scratch, Vector4[] pos, Vector4[] color, Vector4[] dir)
    {
        int n = engine.Rendering.NearestLocalLights(eye, Math.Min(pos.Length, LitShader.MaxLocalLights), scratch);
        for (int i = 0; i < n; i++)
        {
            var l = scratch[i];
            var o = l.SceneObject;
            pos[i] = new Vector4(o.Position, l.Range);
            float outer = -2f, inner = 1f;
            if (l.Kind == LightKind.Spot)
            {
                float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Placement.Deg2Rad;
                outer = MathF.Cos(half);
                // The edge softens over the outer fifth of the cone.
                inner = MathF.Cos(half * 0.8f);
            }
            color[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, outer);
            var d = o.Forward;
            dir[i] = new Vector4(d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ, inner);
        }
        return n;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Raylib_cs.Color ToRaylib(PColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        _generated.Dispose();
        _shapes.Dispose();
        _blur.Dispose();
        Raylib.UnloadMesh(_meshes[(int)MeshKind.Box]);
        Raylib.UnloadMesh(_meshes[(int)MeshKind.Sphere]);
        Raylib.UnloadMesh(_meshes[(int)MeshKind.Cylinder]);
        Raylib.UnloadMesh(_meshes[(int)MeshKind.Plane]);
        Raylib.UnloadShader(_sunOnly.Shader);
        Raylib.UnloadShader(_withLamps.Shader);
    }

    /// <summary>Meshes the game built from vertices: uploaded once per renderer, re-uploaded when its arrays change.</summary>
    private sealed class GeneratedMeshes : IDisposable
    {
        private sealed class Entry
        {
            public Mesh Mesh;
            public Vector3[]? Vertices;
            public int[]? Triangles;
            public int LastSeen;
            public Matrix4x4 Instance;
            public bool Queued;
        }

        private readonly Dictionary<PMeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
        private int _frame;

        public int DrawnLastFrame { get; private set; }

        public void BeginFrame()
        {
            _frame++;
            DrawnLastFrame = 0;
        }

        public void Queue(PMeshRenderer r, in Matrix4x4 world, PColor color)
        {
            if (r.Vertices is not { Length: > 0 } vertices || r.Triangles is not { Length: >= 3 } triangles) return;
            if (!_entries.TryGetValue(r, out var e))
            {
                e = new Entry();
                _entries[r] = e;
            }
            if (!ReferenceEquals(e.Vertices, vertices) || !ReferenceEquals(e.Triangles, triangles))
            {
                if (e.Vertices is not null) Raylib.UnloadMesh(e.Mesh);
                e.Mesh = Upload(vertices, triangles);
                e.Vertices = vertices;
                e.Triangles = triangles;
            }
            e.LastSeen = _frame;
            e.Instance = DrawList.Pack(world, color);
            e.Queued = true;
        }

        /// <summary>Frees meshes of renderers gone for a second or more.</summary>
        public void EndFrame()
        {
            List<PMeshRenderer>? stale = null;
            foreach (var (r, e) in _entries)
                if (_frame - e.LastSeen > 60) (stale ??= new()).Add(r);
            if (stale is null) return;
            foreach (var r in stale)
            {
                if (_entries[r].Vertices is not null) Raylib.UnloadMesh(_entries[r].Mesh);
                _entries.Remove(r);
            }
        }

        public void DrawAll(Material material)
        {
            foreach (var e in _entries.Values)
            {
                if (!e.Queued) continue;
                e.Queued = false;
                var instance = e.Instance;
                Raylib.DrawMeshInstanced(e.Mesh, material, &instance, 1);
                DrawnLastFrame++;
            }
        }

        /// <summary>Flat-shaded: every triangle gets its own three vertices and face normal.</summary>
        private static Mesh Upload(Vector3[] vertices, int[] triangles)
        {
            int triCount = triangles.Length / 3;
            var mesh = new Mesh(triCount * 3, triCount);
            mesh.AllocVertices();
            mesh.AllocNormals();
            var pos = mesh.VerticesAs<Vector3>();
            var nor = mesh.NormalsAs<Vector3>();
            for (int t = 0; t < triCount; t++)
            {
                Vector3 a = Get(vertices, triangles[t * 3]), b = Get(vertices, triangles[t * 3 + 1]), c = Get(vertices, triangles[t * 3 + 2]);
                var n = Vector3.Cross(b - a, c - a);
                n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                pos[t * 3] = a; pos[t * 3 + 1] = b; pos[t * 3 + 2] = c;
                nor[t * 3] = n; nor[t * 3 + 1] = n; nor[t * 3 + 2] = n;
            }
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        private static Vector3 Get(Vector3[] vertices, int index) => (uint)index < (uint)vertices.Length ? vertices[index] : Vector3.Zero;

        public void Dispose()
        {
            foreach (var e in _entries.Values)
                if (e.Vertices is not null) Raylib.UnloadMesh(e.Mesh);
            _entries.Clear();
        }
    }
}

/// <summary>
/// Camera motion blur: the 3D picture is drawn into a texture, then laid over the blend of the
/// earlier pictures with the weight <see cref="Platform.Rendering.MotionBlur.Amount"/> kept for
/// them, and the blend is drawn to the screen.
/// </summary>
internal sealed class MotionBlurPass : IDisposable
{
    private RenderTexture2D _scene, _blend;
    private bool _ready, _primed;
    private float _amount;

    /// <summary>Starts drawing into the scene texture when the camera has blur on; false draws straight to the screen.</summary>
    public bool Begin(Engine engine, Platform.Rendering.Camera camera, PColor sky)
    {
        _amount = Platform.Rendering.MotionBlur.ActiveAmount(camera);
        if (_amount <= 0f)
        {
            _primed = false;
            return false;
        }
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        if (!_ready || _scene.Texture.Width != w || _scene.Texture.Height != h)
        {
            Dispose();
            _scene = Raylib.LoadRenderTexture(w, h);
            _blend = Raylib.LoadRenderTexture(w, h);
            _ready = _scene.Id != 0 && _blend.Id != 0;
            _primed = false;
            if (!_ready)
            {
                engine.Log.Warning("motion blur: no render texture, drawing without it");
                return false;
            }
        }
        Raylib.BeginTextureMode(_scene);
        Raylib.ClearBackground(RaylibRenderer.ToRaylib(sky));
        return true;
    }

    public void End()
    {
        Raylib.EndTextureMode();
        var t = _scene.Texture;
        // Render textures are stored upside down: a negative source height flips them back.
        var flipped = new Rectangle(0, 0, t.Width, -t.Height);
        var whole = new Rectangle(0, 0, t.Width, t.Height);
        Raylib.BeginTextureMode(_blend);
        byte alpha = _primed ? (byte)Math.Clamp((int)MathF.Round((1f - _amount) * 255f), 1, 255) : (byte)255;
        Raylib.DrawTexturePro(t, flipped, whole, Vector2.Zero, 0f, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha));
        Raylib.EndTextureMode();
        _primed = true;
        Raylib.DrawTexturePro(_blend.Texture, flipped, whole, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_blend.Id != 0) Raylib.UnloadRenderTexture(_blend);
        _scene = default;
        _blend = default;
        _ready = false;
    }
}
