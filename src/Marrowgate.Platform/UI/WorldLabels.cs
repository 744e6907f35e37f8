using System.Numerics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Platform.UI;

/// <summary>A name asked for over a point in the world this frame.</summary>
public readonly record struct WorldLabelRequest(Vector3 World, string Text, float Reach);

/// <summary>A world label as it is drawn: its box in window pixels (upper left, y down), its text size and how opaque it is.</summary>
public readonly record struct PlacedWorldLabel(Rect Box, string Text, float FontSize, float Alpha, float Distance);

/// <summary>
/// Names over places in the world (signs, prices), laid out once a frame: each fades out toward
/// the end of its reach, and where two would overlap the nearer one is drawn and the farther left
/// out. The host draws them under every canvas, so the HUD and any panel stay on top.
/// </summary>
public sealed class WorldLabels
{
    public const float FontSize = 20f;
    public const float Padding = 8f;

    /// <summary>Share of the reach from which a label starts to fade (fully clear at the reach).</summary>
    public const float FadeFrom = 0.6f;

    private readonly List<WorldLabelRequest> _requests = new();
    private readonly List<PlacedWorldLabel> _placed = new();
    private readonly List<(WorldLabelRequest Request, float Distance, Vector3 Screen)> _candidates = new();

    public IReadOnlyList<WorldLabelRequest> Requests => _requests;

    /// <summary>Asks for a label this frame; texts that are empty or reaches that are not positive are ignored.</summary>
    public void Add(Vector3 world, string text, float reach)
    {
        if (string.IsNullOrWhiteSpace(text) || !(reach > 0f) || !float.IsFinite(world.X + world.Y + world.Z)) return;
        _requests.Add(new WorldLabelRequest(world, text, reach));
    }

    internal void Clear() => _requests.Clear();

    /// <summary>Lays this frame's labels out for a camera and a screen; the list is reused.</summary>
    public IReadOnlyList<PlacedWorldLabel> Layout(Camera? camera, float screenWidth, float screenHeight, Func<string, float, float> measure, float scale = 1f)
    {
        _placed.Clear();
        _candidates.Clear();
        if (camera is null) return _placed;
        var eye = camera.SceneObject.Position;
        foreach (var r in _requests)
        {
            float d = Vector3.Distance(eye, r.World);
            if (d > r.Reach) continue;
            var p = camera.WorldToScreenPoint(r.World);
            if (p.Z <= 0f) continue;
            _candidates.Add((r, d, p));
        }
        // Nearest first: it wins any place a farther one would share.
        _candidates.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        float size = FontSize * scale, pad = Padding * scale;
        foreach (var (r, d, p) in _candidates)
        {
            float w = measure(r.Text, size) + 2f * pad, h = size + 2f * pad * 0.75f;
            var box = new Rect(p.X - w / 2f, p.Y - h / 2f, w, h);
            if (box.XMax < 0f || box.X > screenWidth || box.YMax < 0f || box.Y > screenHeight) continue;
            bool free = true;
            foreach (var other in _placed)
                if (Overlaps(box, other.Box)) { free = false; break; }
            if (!free) continue;
            float fadeStart = r.Reach * FadeFrom;
            float alpha = d <= fadeStart ? 1f : Math.Clamp(1f - (d - fadeStart) / (r.Reach - fadeStart), 0f, 1f);
            if (alpha <= 0f) continue;
            _placed.Add(new PlacedWorldLabel(box, r.Text, size, alpha, d));
        }
        return _placed;
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
