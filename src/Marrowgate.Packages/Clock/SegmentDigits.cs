using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Clock;

/// <summary>
/// A row of seven-segment digits built from thin boxes under this object, for clock faces in the
/// world. Each digit is 1 unit wide and 2 high in local space, laid out along +X, facing −Z.
/// </summary>
public class SegmentDigits : Behaviour
{
    // Segments a..g: top, top right, bottom right, bottom, bottom left, top left, middle.
    private static readonly byte[] Patterns = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    public int Digits = 2;
    public Color LitColor = new(1f, 0.35f, 0.2f);
    public Color UnlitColor = new(0.12f, 0.06f, 0.05f);

    /// <summary>Spacing from one digit to the next, local units.</summary>
    public float Pitch = 1.4f;

    [NotCopied] private int _value = -1;
    [NotCopied] private MeshRenderer[]? _segments;

    /// <summary>The number shown (0 or more; shown modulo 10^<see cref="Digits"/>).</summary>
    public int Value
    {
        get => Math.Max(0, _value);
        set
        {
            value = Math.Max(0, value);
            if (value == _value && _segments is not null) return;
            _value = value;
            Paint();
        }
    }

    protected override void OnCreate()
    {
        Build();
        Paint();
    }

    private void Build()
    {
        int n = Math.Clamp(Digits, 1, 8);
        _segments = new MeshRenderer[n * 7];
        const float t = 0.18f, l = 0.8f;
        (Vector3 Pos, Vector3 Size)[] layout =
        [
            (new(0, 0.9f, 0), new(l, t, t)), (new(0.45f, 0.45f, 0), new(t, l, t)), (new(0.45f, -0.45f, 0), new(t, l, t)),
            (new(0, -0.9f, 0), new(l, t, t)), (new(-0.45f, -0.45f, 0), new(t, l, t)), (new(-0.45f, 0.45f, 0), new(t, l, t)),
            (new(0, 0, 0), new(l, t, t)),
        ];
        for (int d = 0; d < n; d++)
        {
            // A copy of a built display brings its digits along: reuse them.
            if (SceneObject.FindChild($"Digit {d + 1}") is { } built && built.Children.Count == 7)
            {
                for (int s = 0; s < 7; s++)
                    _segments[d * 7 + s] = built.Children[s].Get<MeshRenderer>() ?? built.Children[s].Add<MeshRenderer>(r => r.Material = new Material("Segment", UnlitColor));
                continue;
            }
            var digit = SceneObject.CreateChild($"Digit {d + 1}");
            digit.LocalPosition = new Vector3(d * Pitch, 0, 0);
            for (int s = 0; s < 7; s++)
            {
                var seg = digit.CreateChild($"Segment {(char)('a' + s)}");
                seg.LocalPosition = layout[s].Pos;
                seg.LocalScale = layout[s].Size;
                // Each segment its own material: they light one by one.
                _segments[d * 7 + s] = seg.Add<MeshRenderer>(r => r.Material = new Material("Segment", UnlitColor));
            }
        }
    }

    private void Paint()
    {
        if (_segments is null) return;
        int n = _segments.Length / 7;
        int v = Math.Max(0, _value);
        for (int d = n - 1; d >= 0; d--)
        {
            int digit = v % 10;
            v /= 10;
            byte pattern = Patterns[digit];
            for (int s = 0; s < 7; s++)
                _segments[d * 7 + s].Material!.Color = (pattern & (1 << s)) != 0 ? LitColor : UnlitColor;
        }
    }
}
