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
/// particle and polyline, one shared mesh per primitive kind drawn instanced and each generated
/// mesh (the merged static city, in area chunks) on its own, lit by the first directional light,
/// fogged into the camera's background colour. Only what the view can hold is drawn: shapes and
/// chunks outside the frustum or beyond the far clip are skipped, small ones sooner, and closed
/// meshes show their front faces only. Lamps take part only near the eye and in view: shapes
/// take their light per vertex, the ground a pool of light under each. The 3D picture may be
/// drawn at a lower resolution than the window (<see cref="RenderScale"/>) and stretched to it.
/// Behind it all a sky (<see cref="SkyPainter"/>); with <see cref="Shadows"/> on, the sun first
/// draws a depth map of the shapes and chunks in its box round the view's near part
/// (<see cref="ShadowFit"/>), which the lit programs read for the sun's share.
/// Our world is left-handed (+Z forward, +X right), the native one right-handed, so the view
/// mirrors Z and front faces become clockwise.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>
    /// Values for Rlgl.SetCullFace, naming the side that is thrown away. Draw switches to CullFront
    /// because mirroring Z reverses the winding of the triangles.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;

    /// <summary>A lamp further than this from the eye, beyond its own range, takes no part.</summary>
    public const float LampReach = 60f;

    /// <summary>The automatic render scale keeps the 3D pass at about this many pixels (1280×720).</summary>
    public const int AutoPixelBudget = 1280 * 720;

    /// <summary>Characters drop out at this share of the far clip.</summary>
    public const float CharacterRange = 0.35f;

    private readonly InstancedProgram _sunOnly, _withLamps;
    /// <summary>The static city with the surface atlas, without it (Detail off), and the water.</summary>
    private readonly MeshProgram _meshProgram, _meshPlain, _waterProgram;
    private readonly PoolProgram _poolProgram;
    private readonly Mesh[] _meshes = new Mesh[DrawList.KindCount];
    private readonly Matrix4x4[] _meshFix = new Matrix4x4[DrawList.KindCount];
    private readonly GeneratedMeshes _generated = new();
    /// <summary>Generated meshes with a see-through material (water), drawn after the rest.</summary>
    private readonly GeneratedMeshes _translucent = new();
    private readonly ShapeMeshes _shapes = new();
    private readonly DrawList _list = new();
    /// <summary>The shapes drawn into the shadow map: those in the sun's box, seen or not.</summary>
    private readonly DrawList _casters = new();
    private readonly SceneView _view = new();
    private readonly ParticleSimulator _particles = new();
    private readonly MotionBlurPass _blur = new();
    private readonly ScaledTarget _scaled = new();
    private readonly ShadowMap _shadow = new();
    private readonly List<PLight> _lamps = new();
    private readonly List<(float Score, PLight Light)> _lampScores = new();
    private readonly Vector4[] _localPos = new Vector4[LitShader.MaxLocalLights];
    private readonly Vector4[] _localColor = new Vector4[LitShader.MaxLocalLights];
    private readonly Vector4[] _localDir = new Vector4[LitShader.MaxLocalLights];

    public RaylibRenderer()
    {
        _sunOnly = new InstancedProgram(localLights: false);
        _withLamps = new InstancedProgram(localLights: true);
        _meshProgram = new MeshProgram(detail: true, water: false);
        _meshPlain = new MeshProgram(detail: false, water: false);
        _waterProgram = new MeshProgram(detail: false, water: true);
        _poolProgram = new PoolProgram();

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

    /// <summary>Draw calls of the last frame's 3D picture.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles submitted for the last frame's 3D picture.</summary>
    public long LastTriangles { get; private set; }

    /// <summary>Lamps that lit the last frame.</summary>
    public int LastLamps { get; private set; }

    /// <summary>Share of the window's width and height the 3D pass is drawn at; 0 chooses it (<see cref="AutoScale"/>).</summary>
    public float RenderScale { get; set; }

    /// <summary>The scale the last frame was drawn at.</summary>
    public float LastScale { get; private set; } = 1f;

    /// <summary>
    /// The characters found by the latest Draw that had a camera; Gather clears and refills the
    /// same list.
    /// </summary>
    public SceneView View => _view;

    /// <summary>Whether the sun casts shadows (the graphics settings' switch).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Windows on façades and slabs on the ground of the static city, computed in its shader.</summary>
    public bool Detail { get; set; } = true;

    /// <summary>The shader's detail uniform: at 0 the patterns' branch is skipped, today's flat look.</summary>
    public static float DetailUniform(bool switchedOn) => switchedOn ? 1f : 0f;

    /// <summary>Draw calls of the last frame's shadow map; 0 when none was drawn.</summary>
    public int LastShadowCalls { get; private set; }

    /// <summary>How far along the view shadows are drawn, in metres.</summary>
    public const float ShadowDistance = 55f;

    /// <summary>
    /// How far along the view shadows reach from this height above the ground: the street's
    /// near part on foot, more from the air so the ground below still has them (coarser, but
    /// seen from further off).
    /// </summary>
    public static float ShadowReach(float heightAboveGround) =>
        Math.Clamp(heightAboveGround * 2.5f, ShadowDistance, 200f);

    /// <summary>Whether a frame draws the shadow map: switched on and the sun high enough to cast.</summary>
    public static bool ShadowPassRuns(bool switchedOn, Vector3 sunDir, Vector3 sunColor) =>
        switchedOn && sunDir.LengthSquared() > 1e-8f && Vector3.Normalize(sunDir).Y < -0.08f && sunColor.LengthSquared() > 1e-4f;

    public ParticleSimulator Particles => _particles;

    /// <summary>The automatic render scale: full size up to the pixel budget, less above it.</summary>
    public static float AutoScale(int width, int height) =>
        MathF.Min(1f, MathF.Sqrt(AutoPixelBudget / (float)Math.Max(1, width * height)));

    /// <summary>Draws the 3D picture; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        _particles.Advance(engine.Rendering.Effects, engine.Clock.FrameDelta);
        var camera = engine.Rendering.MainCamera;
        var sky = camera?.Background ?? new PColor(0.1f, 0.1f, 0.12f);
        var sunLight = SunOf(engine);
        sky = SkyUnder(sky, sunLight?.Intensity ?? 1f);
        if (camera is null)
        {
            Raylib.ClearBackground(ToRaylib(sky));
            LastInstanceCount = 0;
            LastDrawCalls = 0;
            LastTriangles = 0;
            LastLamps = 0;
            return;
        }

        var eye = camera.SceneObject;
        int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
        float scale = RenderScale > 0f ? Math.Clamp(RenderScale, 0.25f, 1f) : AutoScale(width, height);
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        if (w >= width - 1 && h >= height - 1) (w, h, scale) = (width, height, 1f);
        LastScale = scale;
        float aspect = width / (float)height;
        float near = MathF.Max(0.01f, camera.NearClip), far = MathF.Max(near + 0.1f, camera.FarClip);
        var frustum = new ViewFrustum(eye.Position, eye.Forward, eye.Up, camera.FieldOfView, aspect, near, far);

        var sun = Sunlight(sunLight, eye.Position, sky, far);
        ShadowFit? fit = ShadowPassRuns(Shadows, sun.Dir, sun.Color) && _shadow.Ready
            ? new ShadowFit(eye.Position, eye.Forward, camera.FieldOfView, aspect, MathF.Min(ShadowReach(HeightAboveGround(engine, eye.Position)), far), sun.Dir, ShadowMap.Size)
            : null;

        _view.Gather(engine);
        Collect(engine, camera, frustum, far, fit);
        LastInstanceCount = _list.Total + _generated.QueuedCount + _translucent.QueuedCount;
        int lamps = LampsInPlay(engine, frustum, eye.Position, _lamps, _lampScores);
        LastLamps = lamps;

        LastShadowCalls = fit is { } f ? DrawShadowMap(f) : 0;

        bool blurred = _blur.Begin(engine, camera, sky, w, h);
        bool scaled = !blurred && _scaled.Begin(engine, sky, w, h, scale < 1f);
        if (!blurred && !scaled) Raylib.ClearBackground(ToRaylib(sky));
        SkyPainter.Paint(eye.Position, eye.Forward, eye.Up, eye.Right, camera.FieldOfView, w, h, sky, sun.Dir);

        var view3D = new Camera3D(Mirror(eye.Position), Mirror(eye.Position + eye.Forward), Mirror(eye.Up), camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view3D);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(camera.FieldOfView * Placement.Deg2Rad, aspect, near, far));
        Rlgl.PushMatrix();
        Rlgl.Scalef(1, 1, -1);
        Rlgl.SetCullFace(CullFront);

        var program = lamps > 0 ? _withLamps : _sunOnly;
        program.Set(sun);
        if (fit is { } on)
        {
            Rlgl.ActiveTextureSlot(ShadowMap.Slot);
            Rlgl.EnableTexture(_shadow.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        program.SetShadow(fit);
        var solids = MeshProgramFor(Detail);
        solids.SetShadow(fit);
        if (lamps > 0)
        {
            int n = Pack(_lamps, Math.Min(lamps, LitShader.MaxLocalLights), _localPos, _localColor, _localDir);
            program.SetLamps(n, _localPos, _localColor, _localDir);
        }
        int calls = 0;
        long triangles = 0;
        for (int k = 0; k < DrawList.KindCount; k++)
        {
            int count = _list.Count((MeshKind)k);
            if (count == 0) continue;
            calls++;
            triangles += (long)count * _meshes[k].TriangleCount;
            fixed (Matrix4x4* p = _list.Instances((MeshKind)k))
                Raylib.DrawMeshInstanced(_meshes[k], program.Material, p, count);
        }
        _shapes.DrawAll(_list, program.Material);
        calls += _shapes.DrawnLastFrame;
        triangles += _shapes.TrianglesLastFrame;
        solids.Set(sun);
        _generated.DrawAll(solids);
        calls += _generated.DrawnLastFrame;
        triangles += _generated.TrianglesLastFrame;
        // See-through surfaces (water) last, over everything, without hiding what lies behind.
        if (_translucent.QueuedCount > 0)
        {
            _waterProgram.Set(sun);
            _waterProgram.SetShadow(fit);
            _waterProgram.SetWater((float)(engine.Clock.Now % 10000.0));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            _translucent.DrawAll(_waterProgram);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            calls += _translucent.DrawnLastFrame;
            triangles += _translucent.TrianglesLastFrame;
        }

        if (!_warmed) WarmLampPrograms(sun);

        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        if (fit is not null)
        {
            Rlgl.ActiveTextureSlot(ShadowMap.Slot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        if (lamps > 0) calls += DrawPools(engine, sun);
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        if (blurred) _blur.End(width, height);
        else if (scaled) _scaled.End(width, height);
        LastDrawCalls = calls;
        LastTriangles = triangles;
    }

    /// <summary>
    /// The sun's depth map of what the shadow box holds: faces turned away from the sun only, so
    /// lit surfaces never shadow themselves. Returns its draw calls.
    /// </summary>
    private int DrawShadowMap(in ShadowFit fit)
    {
        Raylib.BeginTextureMode(_shadow.Target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(fit.Projection));
        // Geometry arrives mirrored (as for the view); the light's view undoes it first.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Matrix4x4.CreateScale(1f, 1f, -1f) * fit.View));
        Rlgl.EnableDepthTest();
        Rlgl.PushMatrix();
        Rlgl.Scalef(1, 1, -1);
        Rlgl.SetCullFace(CullFront);
        int calls = 0;
        for (int k = 0; k < DrawList.KindCount; k++)
        {
            int count = _casters.Count((MeshKind)k);
            if (count == 0) continue;
            calls++;
            fixed (Matrix4x4* p = _casters.Instances((MeshKind)k))
                Raylib.DrawMeshInstanced(_meshes[k], _shadow.InstancedMaterial, p, count);
        }
        _shapes.DrawAll(_casters, _shadow.InstancedMaterial);
        calls += _shapes.DrawnLastFrame;
        calls += _generated.DrawDepth(_shadow.MeshMaterial);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        return calls;
    }

    private static float HeightAboveGround(Engine engine, Vector3 eye) =>
        engine.Physics.Raycast(eye, -Vector3.UnitY, out var hit, 400f, Platform.Physics.LayerMask.DefaultRaycastLayers) ? eye.Y - hit.Point.Y : 0f;

    private void Collect(Engine engine, PCamera camera, in ViewFrustum frustum, float far, ShadowFit? fit)
    {
        _list.Clear();
        _casters.Clear();
        _generated.BeginFrame();
        _translucent.BeginFrame();
        var eye = camera.SceneObject.Position;
        var renderers = engine.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !camera.Sees(r.SceneObject.Layer)) continue;
            var color = r.Material?.Color ?? PColor.White;
            if (r.Mesh == MeshKind.Shape)
            {
                // Shared shapes: culled by their own box, all placements of one drawn together.
                if (r.Shape is not { } shape) continue;
                var bounds = r.Bounds;
                if (Draws(frustum, eye, bounds.Center, bounds.Extents.Length(), r.DrawRange, far)) _list.Add(shape, r.SceneObject.LocalToWorld, color);
                continue;
            }
            if (r.Mesh == MeshKind.Generated)
            {
                // Kept uploaded while it exists, seen or not: culling must not cost a re-upload.
                var meshes = color.A < 1f ? _translucent : _generated;
                if (!meshes.Touch(r)) continue;
                bool seen = Draws(frustum, eye, r.Bounds, r.DrawRange, far);
                // Out of view but in the sun's box: it still casts a shadow into the view.
                bool casts = fit is { } fb && !ReferenceEquals(meshes, _translucent) && fb.Holds(r.Bounds);
                if (!seen && !casts) continue;
                meshes.Queue(r, r.SceneObject.LocalToWorld, color, seen, casts);
                continue;
            }
            var world = r.SceneObject.LocalToWorld;
            float radius = BoundingRadius(r.Mesh, world);
            if (!Draws(frustum, eye, world.Translation, radius, r.DrawRange, far))
            {
                // Out of view but in the sun's box: into the shadow map only.
                if (fit is { } fs && fs.Holds(world.Translation, radius) && Vector3.Distance(eye, world.Translation) - radius <= DropDistance(r.DrawRange, radius, far))
                {
                    if (r.Mesh == MeshKind.Capsule) AddCapsule(_casters, r.SceneObject, color);
                    else _casters.Add(r.Mesh, _meshFix[(int)r.Mesh] * world, color);
                }
                continue;
            }
            if (r.Mesh == MeshKind.Capsule) AddCapsule(_list, r.SceneObject, color);
            else _list.Add(r.Mesh, _meshFix[(int)r.Mesh] * world, color);
        }
        _generated.EndFrame();
        _translucent.EndFrame();

        double now = engine.Clock.Now;
        float characters = CharacterRange * far;
        foreach (var c in _view.Characters)
        {
            var o = c.Root;
            if (!camera.Sees(o.Layer)) continue;
            var centre = o.Position + new Vector3(0, 0.9f, 0);
            if (!frustum.MaySee(centre, 2.5f) || Vector3.Distance(eye, centre) > characters) continue;
            FigurePainter.Paint(_list, c, now);
        }

        // What is seen and in the sun's box casts too (particles and lines do not).
        if (fit is { } box)
            for (int k = 0; k < DrawList.KindCount; k++)
            {
                var all = _list.Instances((MeshKind)k);
                for (int i = 0, n = _list.Count((MeshKind)k); i < n; i++)
                {
                    var (centre, radius) = DrawList.Sphere(all[i]);
                    if (box.Holds(centre, radius)) _casters.AddPacked((MeshKind)k, all[i]);
                }
            }
        // The shared shapes seen (vehicles, people) cast as well.
        if (fit is { } sunBox)
            foreach (var batch in _list.Shapes)
            {
                float reach = batch.Shape.Bounds.Center.Length() + batch.Shape.Bounds.Extents.Length();
                for (int i = 0; i < batch.Count; i++)
                {
                    var (centre, unit) = DrawList.Sphere(batch.Instances[i]);
                    // The packed scale's size over a unit shape's: the shape's own reach scaled alike.
                    if (sunBox.Holds(centre, reach * unit * 2f / MathF.Sqrt(3f))) _casters.AddPacked(batch.Shape, batch.Instances[i]);
                }
            }

        _particles.Paint(_list, camera.SceneObject.Position);
        PolylinePainter.Paint(_list, engine.Rendering.Polylines);
    }

    /// <summary>Whether a generated mesh (a city chunk) with these world bounds is drawn: in the view and within its range.</summary>
    internal static bool Draws(in ViewFrustum frustum, Vector3 eye, in Platform.Rendering.Bounds bounds, float drawRange, float far) =>
        frustum.MaySee(bounds) && DistanceTo(bounds, eye) <= (drawRange > 0f ? drawRange * far : far);

    /// <summary>Whether a built-in shape of this size is drawn: in the view and within <see cref="DropDistance"/>.</summary>
    internal static bool Draws(in ViewFrustum frustum, Vector3 eye, Vector3 centre, float radius, float drawRange, float far) =>
        frustum.MaySee(centre, radius) && Vector3.Distance(eye, centre) - radius <= DropDistance(drawRange, radius, far);

    /// <summary>
    /// How far a shape is drawn: its renderer's own share of the far clip, else by size, so that
    /// a bollard or a wheel goes long before a car body or a house (all before the far clip).
    /// </summary>
    public static float DropDistance(float drawRange, float radius, float far) =>
        drawRange > 0f ? drawRange * far : Math.Clamp(radius * 0.5f, 0.25f, 1f) * far;

    /// <summary>Distance from a point to the nearest point of a box (0 inside it).</summary>
    public static float DistanceTo(in Platform.Rendering.Bounds box, Vector3 p) =>
        Vector3.Max(Vector3.Max(box.Min - p, p - box.Max), Vector3.Zero).Length();

    /// <summary>
    /// A capsule of the object's scale: as wide as its X and Z scale, as tall as its Y scale,
    /// with round ends (a unit one is a ball).
    /// </summary>
    private void AddCapsule(DrawList into, Platform.Core.SceneObject o, PColor color)
    {
        var scale = o.LossyScale;
        float radius = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float height = MathF.Abs(scale.Y);
        float body = MathF.Max(0f, height - 2f * radius);
        var turn = Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);
        if (body > 0f)
            into.Add(MeshKind.Cylinder, Matrix4x4.CreateScale(radius * 2f, body, radius * 2f) * _meshFix[(int)MeshKind.Cylinder] * turn, color);
        float end = body * 0.5f;
        float ball = MathF.Min(radius * 2f, height);
        into.Add(MeshKind.Sphere, Matrix4x4.CreateScale(radius * 2f, ball, radius * 2f) * Matrix4x4.CreateTranslation(0, end, 0) * turn, color);
        if (body > 0f)
            into.Add(MeshKind.Sphere, Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(0, -end, 0) * turn, color);
    }

    private static float BoundingRadius(MeshKind kind, in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return kind == MeshKind.Plane ? 0.75f * MathF.Max(sx, sz) : new Vector3(sx, sy, sz).Length() * 0.5f;
    }

    /// <summary>The sun, ambient and fog of this frame, as every program takes them.</summary>
    internal readonly record struct Sun(Vector3 Dir, Vector3 Color, Vector3 Ambient, Vector3 SkyLight, Vector3 Eye, Vector3 Fog, float FogDensity);

    private static PLight? SunOf(Engine engine)
    {
        foreach (var l in engine.Rendering.Lights)
            if (l.IsActiveAndEnabled && l.Kind == LightKind.Directional) return l;
        return null;
    }

    /// <summary>
    /// The sky as the sun leaves it: the camera's colour in daylight, darker and warmer as the sun
    /// weakens toward dusk (intensity under 0.8), so the haze and the sky dim with the light.
    /// </summary>
    internal static PColor SkyUnder(PColor sky, float sunIntensity)
    {
        float day = Math.Clamp(sunIntensity / 0.8f, 0f, 1f);
        day = day * day * (3f - 2f * day);
        if (day >= 1f) return sky;
        float dim = 0.22f + 0.78f * day;
        // The last of the light is warm: the sky's blue goes first.
        float warm = 1f - day;
        return new PColor(sky.R * dim * (1f + 0.35f * warm), sky.G * dim * (1f + 0.05f * warm), sky.B * dim * (1f - 0.25f * warm), sky.A);
    }

    private static Sun Sunlight(PLight? sun, Vector3 eye, PColor sky, float far)
    {
        var dir = sun is not null ? Vector3.Normalize(sun.SceneObject.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var c = sun is not null ? sun.Color : PColor.White;
        float intensity = sun?.Intensity ?? 1f;
        var skyV = new Vector3(sky.R, sky.G, sky.B);
        // Fog reaches nearly full at the far clip, so things fade into the sky instead of popping.
        // Ambient is part even and part the sky's own colour from above, so shaded walls take the
        // sky's tint and undersides stay darker than tops, none of them black.
        // The even part of the ambient dims with the sun too, down to a night's glow.
        float even = 0.27f * (0.35f + 0.65f * Math.Clamp(intensity / 0.8f, 0f, 1f));
        return new Sun(dir, new Vector3(c.R, c.G, c.B) * intensity * 0.75f, new Vector3(even), skyV * 0.25f, eye, skyV, 2.2f / far);
    }

    /// <summary>
    /// The point and spot lights that take part in a frame, nearest reach first: lit, with a
    /// range, their sphere of light in the view and within <see cref="LampReach"/> of the eye.
    /// </summary>
    internal static int LampsInPlay(Engine engine, in ViewFrustum frustum, Vector3 eye, List<PLight> into, List<(float Score, PLight Light)> scratch)
    {
        into.Clear();
        scratch.Clear();
        var lights = engine.Rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional || !l.IsActiveAndEnabled) continue;
            if (!(l.Range > 0f) || !(l.Intensity > 0f) || !float.IsFinite(l.Intensity) || !float.IsFinite(l.Range)) continue;
            var at = l.SceneObject.Position;
            float score = Vector3.Distance(eye, at) - l.Range;
            if (score > LampReach || !frustum.MaySee(at, l.Range)) continue;
            scratch.Add((score, l));
        }
        scratch.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        int n = Math.Min(scratch.Count, MaxPools);
        for (int i = 0; i < n; i++) into.Add(scratch[i].Light);
        scratch.Clear();
        return n;
    }

    /// <summary>Pools of light drawn a frame at most.</summary>
    public const int MaxPools = 16;

    /// <summary>
    /// The point and spot lights nearest the eye in the shader's layout (see <see cref="Pack"/>).
    /// Returns how many.
    /// </summary>
    internal static int PackLocalLights(Engine engine, Vector3 eye, List<PLight> scratch, Vector4[] pos, Vector4[] color, Vector4[] dir)
    {
        int n = engine.Rendering.NearestLocalLights(eye, Math.Min(pos.Length, LitShader.MaxLocalLights), scratch);
        return Pack(scratch, n, pos, color, dir);
    }

    /// <summary>
    /// Lamps in the shaders' layout: position and range; colour times intensity and the spot's
    /// outer cosine (-2 for a point light); the spot's direction and inner cosine.
    /// </summary>
    internal static int Pack(List<PLight> lamps, int n, Vector4[] pos, Vector4[] color, Vector4[] dir)
    {
        n = Math.Min(n, Math.Min(lamps.Count, pos.Length));
        for (int i = 0; i < n; i++) Pack(lamps[i], out pos[i], out color[i], out dir[i]);
        return n;
    }

    private static void Pack(PLight l, out Vector4 pos, out Vector4 color, out Vector4 dir)
    {
        var o = l.SceneObject;
        pos = new Vector4(o.Position, l.Range);
        float outer = -2f, inner = 1f;
        if (l.Kind == LightKind.Spot)
        {
            float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Placement.Deg2Rad;
            outer = MathF.Cos(half);
            // The edge softens over the outer fifth of the cone.
            inner = MathF.Cos(half * 0.8f);
        }
        color = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, outer);
        var d = o.Forward;
        dir = new Vector4(d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ, inner);
    }

    private bool _warmed;

    /// <summary>
    /// The software rasteriser builds a program's code the first time it draws with it: draw once
    /// with the lamp and mesh programs (nothing visible) on the first frame, not on the first dusk.
    /// </summary>
    private void WarmLampPrograms(in Sun sun)
    {
        _warmed = true;
        _withLamps.Set(sun);
        _withLamps.SetLamps(0, _localPos, _localColor, _localDir);
        var nothing = DrawList.Pack(Matrix4x4.CreateScale(0f), PColor.Black);
        Raylib.DrawMeshInstanced(_meshes[(int)MeshKind.Box], _withLamps.Material, &nothing, 1);
        // And the static city's other program and the water's, first needed when a switch flips or the sea comes in view.
        foreach (var p in new[] { _meshPlain, _meshProgram, _waterProgram })
        {
            p.Set(sun);
            Raylib.DrawMesh(_meshes[(int)MeshKind.Box], p.Material, Matrix4x4.CreateScale(0f));
        }
        BeginPools(sun);
        _poolProgram.SetLamp(Vector4.Zero, Vector4.Zero, Vector4.UnitZ);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < 4; i++) Rlgl.Vertex3f(0f, -1000f, 0f);
        Rlgl.End();
        EndPools();
    }

    /// <summary>The pools' state: destination × (1 + source), the lamp's light times the surface's own colour added; depth tested, not written.</summary>
    private void BeginPools(in Sun sun)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(0x0306 /* DST_COLOR */, 1 /* ONE */, 0x8006 /* FUNC_ADD */);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_poolProgram.Shader);
        _poolProgram.Set(sun);
    }

    private static void EndPools()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    /// <summary>How far below a lamp its pool may lie.</summary>
    private const float PoolDrop = 12f;

    /// <summary>
    /// The patch of ground a lamp lights, as four corners (world space, a hair above the
    /// ground): around the lamp for a point light, ahead of it for a spot. False when the lamp
    /// is too high above the ground (or over none) to light it.
    /// </summary>
    internal static bool PoolPatch(PLight lamp, float groundY, Span<Vector3> corners)
    {
        var at = lamp.SceneObject.Position;
        float h = at.Y - groundY;
        if (h < -0.5f || h >= lamp.Range) return false;
        float reach = MathF.Sqrt(MathF.Max(0f, lamp.Range * lamp.Range - h * h));
        var foot = new Vector3(at.X, groundY + 0.03f, at.Z);
        var d = lamp.SceneObject.Forward;
        var flat = new Vector3(d.X, 0f, d.Z);
        Vector3 f, side;
        float back, ahead, wide;
        if (lamp.Kind == LightKind.Spot && flat.Length() > 0.3f)
        {
            f = Vector3.Normalize(flat);
            side = new Vector3(f.Z, 0f, -f.X);
            float half = Math.Clamp(lamp.SpotAngle, 1f, 179f) * 0.5f * Placement.Deg2Rad;
            back = 1f;
            ahead = reach;
            wide = MathF.Min(reach, reach * MathF.Tan(MathF.Min(half, 1.3f)) + 1f);
        }
        else
        {
            f = Vector3.UnitZ;
            side = Vector3.UnitX;
            back = ahead = wide = reach;
        }
        corners[0] = foot - f * back - side * wide;
        corners[1] = foot - f * back + side * wide;
        corners[2] = foot + f * ahead + side * wide;
        corners[3] = foot + f * ahead - side * wide;
        return true;
    }

    /// <summary>
    /// Each lamp's pool over the drawn picture: the ground under it (a ray down, past the body
    /// carrying the lamp) lit by it, one small draw per lamp. Returns the draws.
    /// </summary>
    private int DrawPools(Engine engine, in Sun sun)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        int drawn = 0;
        BeginPools(sun);
        foreach (var lamp in _lamps)
        {
            var at = lamp.SceneObject.Position;
            if (!engine.Physics.Raycast(at, -Vector3.UnitY, out var hit, PoolDrop, Platform.Physics.LayerMask.DefaultRaycastLayers, Carrier(lamp.SceneObject))) continue;
            if (!PoolPatch(lamp, hit.Point.Y, corners)) continue;
            Pack(lamp, out var pos, out var color, out var dir);
            _poolProgram.SetLamp(pos, color, dir);
            for (int pass = 0; pass < 2; pass++)
            {
                _poolProgram.SetPass(pass);
                Rlgl.Begin(DrawMode.Quads);
                for (int i = 0; i < 4; i++)
                {
                    var c = Mirror(corners[i]);
                    Rlgl.Vertex3f(c.X, c.Y, c.Z);
                }
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                drawn++;
            }
        }
        EndPools();
        return drawn;
    }

    /// <summary>The object whose body carries a lamp (a car's headlight), so the ray down passes through it.</summary>
    private static Platform.Core.SceneObject? Carrier(Platform.Core.SceneObject lamp)
    {
        for (var o = lamp; o is not null; o = o.Parent)
            if (o.Get<Platform.Physics.RigidBody>() is not null) return o;
        return null;
    }

    /// <summary>The instanced shapes' program: sun only, or with the lamps in play per vertex.</summary>
    private sealed class InstancedProgram : LitProgram
    {
        private readonly int _localCount, _localPos, _localColor, _localDir;

        public InstancedProgram(bool localLights) : base(LitShader.InstancedVertex(localLights), LitShader.Fragment(glow: true))
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            _localCount = Raylib.GetShaderLocation(Shader, "localCount");
            _localPos = Raylib.GetShaderLocation(Shader, "localPos");
            _localColor = Raylib.GetShaderLocation(Shader, "localColor");
            _localDir = Raylib.GetShaderLocation(Shader, "localDir");
        }

        public void SetLamps(int count, Vector4[] pos, Vector4[] color, Vector4[] dir)
        {
            Raylib.SetShaderValue(Shader, _localCount, count, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(Shader, _localPos, pos, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(Shader, _localColor, color, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(Shader, _localDir, dir, ShaderUniformDataType.Vec4, count);
        }
    }

    /// <summary>The program the static city is drawn with: with the surface atlas only when Detail is on.</summary>
    private MeshProgram MeshProgramFor(bool detail) => detail ? _meshProgram : _meshPlain;

    /// <summary>The merged meshes' program: the normal matrix is a uniform, set once per draw.</summary>
    internal sealed class MeshProgram : LitProgram
    {
        public readonly int NormalMatrix;
        private readonly int _waterTime;

        /// <summary>Whether this program draws the surface atlas (the Detail switch's program).</summary>
        public readonly bool Detail;

        /// <summary>The waves' clock (the water's program).</summary>
        public void SetWater(float time) => Raylib.SetShaderValue(Shader, _waterTime, time, ShaderUniformDataType.Float);

        /// <summary>The surface atlas on the GPU, this renderer's copy of the process's pixels (detail only).</summary>
        public readonly Texture2D Atlas;

        public MeshProgram(bool detail, bool water) : base(LitShader.MeshVertex, LitShader.Fragment(detail, water))
        {
            Detail = detail;
            NormalMatrix = Raylib.GetShaderLocation(Shader, "normalMatrix");
            _waterTime = Raylib.GetShaderLocation(Shader, "waterTime");
            Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "detail"), DetailUniform(detail), ShaderUniformDataType.Float);
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.VertexColor] = Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
            if (!detail) return;
            Atlas = UploadAtlas(SurfaceAtlas.Shared);
            // Bound by each draw as the material's normal map: the slot is that map's index.
            Material.Maps[(int)MaterialMapIndex.Normal].Texture = Atlas;
            Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(Shader, "surfaceAtlas");
            var (tile, look) = SurfaceKinds.Tables();
            Raylib.SetShaderValueV(Shader, Raylib.GetShaderLocation(Shader, "kindTile"), tile, ShaderUniformDataType.Vec4, tile.Length);
            Raylib.SetShaderValueV(Shader, Raylib.GetShaderLocation(Shader, "kindLook"), look, ShaderUniformDataType.Vec4, look.Length);
        }
    }

    private static Texture2D UploadAtlas(SurfaceAtlas atlas)
    {
        Texture2D texture;
        fixed (byte* pixels = atlas.Pixels)
        {
            var image = new Image { Data = pixels, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        // Linear within the nearest mipmap: half the fetches of blending two, and no blur to see.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>The pools' program: one lamp's uniforms per draw.</summary>
    private sealed class PoolProgram : LitProgram
    {
        private readonly int _lampPos, _lampColor, _lampDir, _pass;

        public PoolProgram() : base(LitShader.PoolVertex, LitShader.PoolFragment)
        {
            _pass = Raylib.GetShaderLocation(Shader, "poolPass");
            _lampPos = Raylib.GetShaderLocation(Shader, "lampPos");
            _lampColor = Raylib.GetShaderLocation(Shader, "lampColor");
            _lampDir = Raylib.GetShaderLocation(Shader, "lampDir");
        }

        public void SetLamp(Vector4 pos, Vector4 color, Vector4 dir)
        {
            Raylib.SetShaderValue(Shader, _lampPos, pos, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _lampColor, color, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _lampDir, dir, ShaderUniformDataType.Vec4);
        }

        public void SetPass(int pass) => Raylib.SetShaderValue(Shader, _pass, pass, ShaderUniformDataType.Int);
    }

    /// <summary>A shader program with the frame's sun, ambient and fog uniforms, and a material that draws with it.</summary>
    internal abstract class LitProgram
    {
        public readonly Shader Shader;
        public Material Material;
        private readonly int _lightDir, _lightColor, _ambient, _skyLight, _viewPos, _fogColor, _fogDensity;
        private readonly int _shadowOn, _lightVP, _shadowMap, _shadowParams;

        /// <summary>The frame's shadow map and its box, or none.</summary>
        public void SetShadow(ShadowFit? fit)
        {
            if (_shadowOn < 0) return;
            Raylib.SetShaderValue(Shader, _shadowOn, fit is null ? 0f : 1f, ShaderUniformDataType.Float);
            if (fit is not { } f) return;
            Raylib.SetShaderValue(Shader, _shadowMap, ShadowMap.Slot, ShaderUniformDataType.Int);
            Raylib.SetShaderValueMatrix(Shader, _lightVP, Matrix4x4.Transpose(f.ViewProjection));
            // Bias: a few centimetres in the map's depth (its range maps onto half the stored depth).
            var p = new Vector3(ShadowMap.Size, 0.1f * 0.5f / f.Depth, f.Texel * 2.5f);
            Raylib.SetShaderValue(Shader, _shadowParams, p, ShaderUniformDataType.Vec3);
        }

        protected LitProgram(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(Shader, "ambient");
            _skyLight = Raylib.GetShaderLocation(Shader, "skyLight");
            _shadowOn = Raylib.GetShaderLocation(Shader, "shadowOn");
            _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
            _shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
            _shadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
            _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void Set(in Sun sun)
        {
            Raylib.SetShaderValue(Shader, _lightDir, sun.Dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, sun.Color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambient, sun.Ambient, ShaderUniformDataType.Vec3);
            if (_skyLight >= 0) Raylib.SetShaderValue(Shader, _skyLight, sun.SkyLight, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _viewPos, sun.Eye, ShaderUniformDataType.Vec3);
            if (_fogColor >= 0) Raylib.SetShaderValue(Shader, _fogColor, sun.Fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogDensity, sun.FogDensity, ShaderUniformDataType.Float);
        }

        public void Unload() => Raylib.UnloadShader(Shader);
    }

    /// <summary>
    /// Game axes to native axes and back: (1, 2, 3) becomes (1, 2, -3).
    /// </summary>
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Channels outside 0..1 are clamped instead of wrapping round in the byte: 0.5 becomes 128,
    /// 1.2 becomes 255 and -0.1 becomes 0.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(PColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        _generated.Dispose();
        _translucent.Dispose();
        _shapes.Dispose();
        _blur.Dispose();
        _scaled.Dispose();
        _shadow.Dispose();
        Raylib.UnloadMesh(_meshes[(int)MeshKind.Box]);
        Raylib.UnloadMesh(_meshes[(int)MeshKind.Sphere]);
        Raylib.UnloadMesh(_meshes[(int)MeshKind.Cylinder]);
        Raylib.UnloadMesh(_meshes[(int)MeshKind.Plane]);
        _sunOnly.Unload();
        _withLamps.Unload();
        _meshProgram.Unload();
        _meshPlain.Unload();
        _waterProgram.Unload();
        Raylib.UnloadTexture(_meshProgram.Atlas);
        _poolProgram.Unload();
    }

    /// <summary>
    /// Meshes the game built from vertices: uploaded once per renderer (re-uploaded when its
    /// arrays change) and kept while the renderer is enabled, drawn only when queued. New meshes
    /// upload within a budget of triangles a frame, so a district streaming in costs no spike;
    /// the first frame of a scene uploads all it shows (see <see cref="UploadQueued"/>).
    /// </summary>
    private sealed class GeneratedMeshes : IDisposable
    {
        /// <summary>Triangles uploaded a frame at most once something is on screen.</summary>
        public const int UploadBudget = 12_000;

        private sealed class Entry
        {
            public Mesh Mesh;
            /// <summary>The mesh cut to the triangles that can cast a shadow (they come first).</summary>
            public Mesh Casters;
            public bool Uploaded;
            public Vector3[]? Vertices;
            public int[]? Triangles;
            public PColor[]? Colors;
            public int LastSeen;
            public Matrix4x4 World;
            public PColor Color;
            public bool TwoSided;
            public bool Seen, Casts;
        }

        private readonly Dictionary<PMeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
        private readonly List<Entry> _queue = new();
        private int _frame, _uploadedFrame = -1;

        public int DrawnLastFrame { get; private set; }

        public long TrianglesLastFrame { get; private set; }

        /// <summary>Queued to be seen (not only to cast a shadow).</summary>
        public int QueuedCount { get; private set; }

        public void BeginFrame()
        {
            _frame++;
            _queue.Clear();
            QueuedCount = 0;
        }

        /// <summary>Marks a renderer as still there; false when it has nothing to draw.</summary>
        public bool Touch(PMeshRenderer r)
        {
            if (r.Vertices is not { Length: > 0 } vertices || r.Triangles is not { Length: >= 3 } triangles) return false;
            if (!_entries.TryGetValue(r, out var e))
            {
                e = new Entry();
                _entries[r] = e;
            }
            if (!ReferenceEquals(e.Vertices, vertices) || !ReferenceEquals(e.Triangles, triangles) || !ReferenceEquals(e.Colors, r.Colors))
            {
                if (e.Uploaded) Raylib.UnloadMesh(e.Mesh);
                e.Uploaded = false;
                e.Vertices = vertices;
                e.Triangles = triangles;
                e.Colors = r.Colors;
            }
            e.LastSeen = _frame;
            e.TwoSided = r.TwoSided;
            return true;
        }

        public void Queue(PMeshRenderer r, in Matrix4x4 world, PColor color, bool seen = true, bool casts = false)
        {
            var e = _entries[r];
            e.World = world;
            e.Color = color;
            e.Seen = seen;
            e.Casts = casts;
            if (seen) QueuedCount++;
            _queue.Add(e);
        }

        /// <summary>
        /// Uploads what the frame needs and drops from it what must wait. When most of the view
        /// is new (a scene just opened, behind its loading card) everything uploads at once;
        /// otherwise (a district streaming in) new meshes upload within <see cref="UploadBudget"/>.
        /// </summary>
        private void UploadQueued()
        {
            // Once a frame: the shadow map and the view share the frame's uploads.
            if (_uploadedFrame == _frame) return;
            _uploadedFrame = _frame;
            long pending = 0, total = 0;
            foreach (var e in _queue)
            {
                int triangles = e.Triangles!.Length / 3;
                total += triangles;
                if (!e.Uploaded) pending += triangles;
            }
            if (pending == 0) return;
            bool all = pending * 2 >= total;
            int uploaded = 0;
            _queue.RemoveAll(e =>
            {
                if (e.Uploaded) return false;
                int cost = e.Triangles!.Length / 3;
                if (!all && uploaded > 0 && uploaded + cost > UploadBudget) return true;
                (e.Mesh, e.Casters) = Upload(e.Vertices!, e.Triangles, e.Colors);
                e.Uploaded = true;
                uploaded += cost;
                return false;
            });
        }

        /// <summary>Frees meshes of renderers gone (destroyed or disabled) for a second or more.</summary>
        public void EndFrame()
        {
            List<PMeshRenderer>? stale = null;
            foreach (var (r, e) in _entries)
                if (_frame - e.LastSeen > 60) (stale ??= new()).Add(r);
            if (stale is null) return;
            foreach (var r in stale)
            {
                if (_entries[r].Uploaded) Raylib.UnloadMesh(_entries[r].Mesh);
                _entries.Remove(r);
            }
        }

        /// <summary>The queued meshes into the shadow map. Returns the draws.</summary>
        public int DrawDepth(Material material)
        {
            UploadQueued();
            int drawn = 0;
            foreach (var e in _queue)
            {
                if (!e.Casts) continue;
                drawn++;
                if (e.Casters.TriangleCount == 0) continue;
                if (e.TwoSided) Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(e.Casters, material, Matrix4x4.Transpose(e.World));
                if (e.TwoSided) Rlgl.EnableBackfaceCulling();
            }
            return drawn;
        }

        public void DrawAll(MeshProgram program)
        {
            DrawnLastFrame = 0;
            TrianglesLastFrame = 0;
            UploadQueued();
            var material = program.Material;
            foreach (var e in _queue)
            {
                if (!e.Seen) continue;
                if (e.TwoSided) Rlgl.DisableBackfaceCulling();
                material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(e.Color);
                // Inverse of the placement: the normal matrix in the native (column) convention.
                Matrix4x4.Invert(e.World, out var inverse);
                Raylib.SetShaderValueMatrix(program.Shader, program.NormalMatrix, inverse);
                Raylib.DrawMesh(e.Mesh, material, Matrix4x4.Transpose(e.World));
                if (e.TwoSided) Rlgl.EnableBackfaceCulling();
                DrawnLastFrame++;
                TrianglesLastFrame += e.Mesh.TriangleCount;
            }
        }

        /// <summary>
        /// Flat-shaded: each triangle takes its face normal and its first vertex's colour. Corners
        /// that agree on all three are shared (a box's face is four vertices, not six), so the
        /// rasteriser shades a third fewer vertices; a mesh with more corners than 16-bit indices
        /// reach gets three vertices per triangle instead. Triangles that can cast a shadow come
        /// first, and the second mesh returned draws only those (the same buffers, fewer triangles).
        /// </summary>
        private static (Mesh Whole, Mesh Casters) Upload(Vector3[] vertices, int[] triangles, PColor[]? colors)
        {
            int triCount = triangles.Length / 3;
            var faces = new (Vector3 A, Vector3 B, Vector3 C, Vector3 N, Raylib_cs.Color Tint)[triCount];
            var order = new List<int>(triCount);
            var rest = new List<int>();
            for (int t = 0; t < triCount; t++)
            {
                int i0 = triangles[t * 3];
                Vector3 a = Get(vertices, i0), b = Get(vertices, triangles[t * 3 + 1]), c = Get(vertices, triangles[t * 3 + 2]);
                var n = Vector3.Cross(b - a, c - a);
                // Rounded, so the two triangles of a flat face agree on their normal.
                n = n.LengthSquared() > 1e-20f ? Vector3.Round(Vector3.Normalize(n) * 4096f) / 4096f : Vector3.UnitY;
                var tint = colors is not null && (uint)i0 < (uint)colors.Length ? ToRaylib(colors[i0]) : Raylib_cs.Color.White;
                faces[t] = (a, b, c, n, tint);
                (CastsShadow(n, tint) ? order : rest).Add(t);
            }
            int casters = order.Count;
            order.AddRange(rest);
            var corners = new Dictionary<(Vector3, Vector3, Raylib_cs.Color), int>();
            var unique = new List<(Vector3 P, Vector3 N, Raylib_cs.Color C)>();
            var indices = new int[triCount * 3];
            for (int k = 0; k < triCount; k++)
            {
                var (a, b, c, n, tint) = faces[order[k]];
                for (int j = 0; j < 3; j++)
                {
                    var key = (j == 0 ? a : j == 1 ? b : c, n, tint);
                    if (!corners.TryGetValue(key, out int index))
                    {
                        index = unique.Count;
                        corners[key] = index;
                        unique.Add(key);
                    }
                    indices[k * 3 + j] = index;
                }
            }
            bool shared = unique.Count <= ushort.MaxValue;
            int count = shared ? unique.Count : triCount * 3;
            var mesh = new Mesh(count, triCount);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            var pos = mesh.VerticesAs<Vector3>();
            var nor = mesh.NormalsAs<Vector3>();
            var col = mesh.ColorsAs<Raylib_cs.Color>();
            for (int v = 0; v < count; v++)
            {
                var (p, n, c) = unique[shared ? v : indices[v]];
                pos[v] = p;
                nor[v] = n;
                col[v] = c;
            }
            if (shared)
            {
                mesh.AllocIndices();
                var idx = mesh.IndicesAs<ushort>();
                for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)indices[i];
            }
            Raylib.UploadMesh(ref mesh, false);
            // Drawn by index count when indexed, else by vertex count: three a triangle, in order.
            var cut = mesh;
            cut.TriangleCount = casters;
            if (!shared) cut.VertexCount = casters * 3;
            return (mesh, cut);
        }

        /// <summary>
        /// Whether a face goes into the sun's depth map. Faces turned straight up always face the
        /// sun while it casts, so the map's pass would only turn them away. The faces turned down
        /// of surfaces given a kind (ground, façades, roofs) lie on or inside what stands below them
        /// and shadow nothing, yet would cover the map many times over; plain boxes (a tree's
        /// crown) keep theirs.
        /// </summary>
        public static bool CastsShadow(Vector3 normal, Raylib_cs.Color tint) =>
            normal.Y < 0.99f && (normal.Y > -0.5f || tint.A == 255);

        /// <summary>
        /// A negative index turns into a huge unsigned number, so one comparison covers both ends.
        /// A bad index yields the origin instead of an exception.
        /// </summary>
        private static Vector3 Get(Vector3[] vertices, int index) => (uint)index < (uint)vertices.Length ? vertices[index] : Vector3.Zero;

        public void Dispose()
        {
            foreach (var e in _entries.Values)
                if (e.Uploaded) Raylib.UnloadMesh(e.Mesh);
            _entries.Clear();
        }
    }
}

/// <summary>
/// The 3D picture at a lower resolution: drawn into a texture of the scaled size, then
/// stretched over the window (the UI is drawn after it, at the window's own size).
/// </summary>
internal sealed class ScaledTarget : IDisposable
{
    private RenderTexture2D _target;

    /// <summary>Starts drawing into the texture when <paramref name="wanted"/>; false draws straight to the screen.</summary>
    public bool Begin(Engine engine, PColor sky, int w, int h, bool wanted)
    {
        if (!wanted) return false;
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Dispose();
            _target = Raylib.LoadRenderTexture(w, h);
            if (_target.Id == 0)
            {
                engine.Log.Warning("render scale: no render texture, drawing at full size");
                return false;
            }
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(RaylibRenderer.ToRaylib(sky));
        return true;
    }

    public void End(int screenWidth, int screenHeight)
    {
        Raylib.EndTextureMode();
        var t = _target.Texture;
        // Render textures are stored upside down: a negative source height flips them back.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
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
    /// <summary>
    /// _ready means both textures exist; _primed means _blend already holds a picture worth mixing
    /// with.
    /// </summary>
    private bool _ready, _primed;
    private float _amount;

    /// <summary>Starts drawing into the scene texture when the camera has blur on; false draws straight to the screen.</summary>
    public bool Begin(Engine engine, Platform.Rendering.Camera camera, PColor sky, int w, int h)
    {
        _amount = Platform.Rendering.MotionBlur.ActiveAmount(camera);
        if (_amount <= 0f)
        {
            _primed = false;
            return false;
        }
        if (!_ready || _scene.Texture.Width != w || _scene.Texture.Height != h)
        {
            Dispose();
            _scene = Raylib.LoadRenderTexture(w, h);
            _blend = Raylib.LoadRenderTexture(w, h);
            _ready = _scene.Id != 0 && _blend.Id != 0;
            if (_ready) Raylib.SetTextureFilter(_blend.Texture, TextureFilter.Bilinear);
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

    public void End(int screenWidth, int screenHeight)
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
        Raylib.DrawTexturePro(_blend.Texture, flipped, new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Also called by Begin when the size changes. The Id checks cover a load where only one
    /// texture came through, and the reset makes a second call harmless.
    /// </summary>
    public void Dispose()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_blend.Id != 0) Raylib.UnloadRenderTexture(_blend);
        _scene = default;
        _blend = default;
        _ready = false;
    }
}
