namespace Marrowgate.Platform.Physics;

/// <summary>
/// A set of the 32 physics layers, one bit per layer. The default value is the empty set,
/// which ray casts nothing.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Layer 0, where objects start.</summary>
    public const int DefaultLayer = 0;

    /// <summary>Layer 2: shapes that ray casts with the default mask pass through.</summary>
    public const int IgnoreRaycastLayer = 2;

    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    /// <summary>Every layer except <see cref="IgnoreRaycastLayer"/>: what ray casts use unless told otherwise.</summary>
    public static LayerMask DefaultRaycastLayers => new(~(1 << IgnoreRaycastLayer));

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int bits = 0;
        foreach (var layer in layers)
        {
            if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "layers are numbered 0 to 31");
            bits |= 1 << layer;
        }
        return new LayerMask(bits);
    }

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | (1 << layer));

    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int bits) => new(bits);
}
