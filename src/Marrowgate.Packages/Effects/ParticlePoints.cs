using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Effects;

/// <summary>
/// Makes its object a point of attraction for the particles of some effects: they are pulled
/// toward it (a positive <see cref="Strength"/>) or pushed away (negative). The point follows
/// the object every frame.
/// </summary>
public class GravityPoint : Behaviour
{
    public List<ParticleEffect> Effects = new();

    /// <summary>Units per second² toward the point; negative pushes.</summary>
    public float Strength = 6f;

    protected override void OnEnable() => Apply(true);
    protected override void OnLateUpdate() => Apply(true);
    protected override void OnDisable() => Apply(false);

    private void Apply(bool on)
    {
        var p = SceneObject.Position;
        float strength = float.IsFinite(Strength) ? Strength : 0f;
        foreach (var fx in Effects)
        {
            if (fx is null || fx.IsDestroyed) continue;
            fx.Emitter.UseGravityPoint = on;
            fx.Emitter.GravityPoint = p;
            fx.Emitter.GravityPointStrength = strength;
        }
    }
}

/// <summary>
/// Makes its object the target of some effects' particles: they steer onto it and end when
/// they reach it (sparks sucked into a vent, coins flying to a purse).
/// </summary>
public class HomingPoint : Behaviour
{
    public List<ParticleEffect> Effects = new();

    /// <summary>How hard the particles steer, per second.</summary>
    public float Strength = 4f;

    /// <summary>Particles end within this distance of the point.</summary>
    public float ArriveDistance = 0.3f;

    protected override void OnEnable() => Apply(true);
    protected override void OnLateUpdate() => Apply(true);
    protected override void OnDisable() => Apply(false);

    private void Apply(bool on)
    {
        var p = SceneObject.Position;
        foreach (var fx in Effects)
        {
            if (fx is null || fx.IsDestroyed) continue;
            fx.Emitter.UseHomingTarget = on;
            fx.Emitter.HomingTarget = p;
            fx.Emitter.HomingStrength = float.IsFinite(Strength) ? Strength : 0f;
            fx.Emitter.HomingArriveDistance = float.IsFinite(ArriveDistance) ? ArriveDistance : 0.3f;
        }
    }
}
