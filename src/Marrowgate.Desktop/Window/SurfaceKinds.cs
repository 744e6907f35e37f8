using System.Numerics;
using Marrowgate.Game.Scenes.Common;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// How each surface kind of the static city takes its atlas tile: which tile, how many metres a
/// repeat covers, where a wall's repeat starts, and how the tile's texels act on the colour.
/// The chunk shader reads these as two tables indexed by the kind.
/// </summary>
internal static class SurfaceKinds
{
    /// <summary>
    /// Height of the top of a façade's window row: one floor is 3.6 m with its window's middle
    /// where the city's buildings have their glazing bands (3.2 m above the paving, then every floor).
    /// </summary>
    public const float FacadeRowTop = 24.6f;

    public readonly record struct Look(int Tile, float MetresAcross, float MetresUp, float WallBase, float Shift, float Replace, bool Glows);

    public static Look For(SurfaceKind kind) => kind switch
    {
        // Four windows by four floors; repeats shifted by whole windows and floors.
        SurfaceKind.Facade => new(SurfaceAtlas.Facade, 12f, 14.4f, FacadeRowTop, 0.25f, 1f / 0.75f, true),
        SurfaceKind.Roof => new(SurfaceAtlas.Roof, 6f, 6f, 0f, 0f, 1f, false),
        SurfaceKind.Asphalt => new(SurfaceAtlas.Asphalt, 6f, 6f, 0f, 0f, 1f, false),
        SurfaceKind.LanePaint => new(SurfaceAtlas.LanePaint, 2f, 2f, 0f, 0f, 1f, false),
        // Five slabs to a repeat, shifted by whole slabs.
        SurfaceKind.Pavement => new(SurfaceAtlas.Pavement, 3f, 3f, 0f, 0.2f, 1f, false),
        SurfaceKind.Kerb => new(SurfaceAtlas.Kerb, 2f, 2f, 0f, 0.5f, 1f, false),
        SurfaceKind.Grass => new(SurfaceAtlas.Grass, 8f, 8f, 0f, 0f, 1f, false),
        SurfaceKind.Sand => new(SurfaceAtlas.Sand, 6f, 6f, 0f, 0f, 1f, false),
        SurfaceKind.Dirt => new(SurfaceAtlas.Dirt, 6f, 6f, 0f, 0f, 1f, false),
        // Plain (and water, drawn apart): no tile; metres of 1 keep the shader's sums finite.
        _ => new(0, 1f, 1f, 0f, 0f, 0f, false),
    };

    /// <summary>The shader's two tables, one entry per kind up to <see cref="LitShader.KindSlots"/>.</summary>
    public static (Vector4[] Tile, Vector4[] Look) Tables()
    {
        var tile = new Vector4[LitShader.KindSlots];
        var look = new Vector4[LitShader.KindSlots];
        for (int k = 0; k < LitShader.KindSlots; k++)
        {
            var l = For((SurfaceKind)k);
            tile[k] = new Vector4(l.Tile, l.MetresAcross, l.MetresUp, l.WallBase);
            look[k] = new Vector4(l.Shift, l.Replace, l.Glows ? 1f : 0f, 0f);
        }
        return (tile, look);
    }
}
