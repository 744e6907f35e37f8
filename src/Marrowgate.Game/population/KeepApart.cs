using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Population;

/// <summary>
/// Keeps an armed man's body out of the hero's: whatever carries him (his walk, a shove), he
/// ends each frame at least <see cref="minDistance"/> from the hero, on the side he came from,
/// so he never walks into or through him and the hero's punch meets the body in front of him.
/// </summary>
public class KeepApart : Behaviour
{
    /// <summary>Centre to centre on the ground: both bodies' radii and a hand's breadth.</summary>
    public float minDistance = 0.8f;

    [NotCopied] private ChaseNDShootPlayer? _enemy;

    protected override void OnStart() => _enemy = Get<ChaseNDShootPlayer>();

    protected override void OnLateUpdate()
    {
        if (_enemy?.Target is not { IsDestroyed: false } hero) return;
        var o = SceneObject;
        var away = o.Position - hero.Position;
        if (MathF.Abs(away.Y) > 1.5f) return;
        away.Y = 0f;
        float d = away.Length();
        if (d >= minDistance) return;
        var dir = d > 1e-4f ? away / d : -o.Forward with { Y = 0f };
        o.Position = new Vector3(hero.Position.X, o.Position.Y, hero.Position.Z) + dir * minDistance;
    }
}
