using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// The particles of the playing effects. The engine keeps each effect's timing; the host
/// emits, moves and ages the particles it shows, on game time.
/// </summary>
internal sealed class ParticleSimulator
{
    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age;
    }

    internal sealed class Cloud
    {
        public readonly List<Particle> Particles = new();
        public float Owed;
        public bool WasEmitting;
        public float LastPlaybackTime;
        public int LastSeen;
    }

    private readonly Dictionary<ParticleEffect, Cloud> _clouds = new(ReferenceEqualityComparer.Instance);
    private readonly Random _random = new(12345);
    private int _frame;

    public int ParticleCount => _clouds.Values.Sum(c => c.Particles.Count);

    public Cloud? CloudOf(ParticleEffect e) => _clouds.GetValueOrDefault(e);

    /// <summary>Advances every registered effect's particles by <paramref name="delta"/> seconds of game time.</summary>
    public void Advance(IReadOnlyList<ParticleEffect> effects, float delta)
    {
        _frame++;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!e.IsActiveAndEnabled) continue;
            if (!_clouds.TryGetValue(e, out var cloud)) _clouds[e] = cloud = new Cloud();
            cloud.LastSeen = _frame;
            Step(e, cloud, delta);
        }
        // Effects that left (disabled, destroyed, unloaded) take their particles with them.
        List<ParticleEffect>? gone = null;
        foreach (var (e, c) in _clouds)
            if (c.LastSeen != _frame) (gone ??= new()).Add(e);
        if (gone is not null)
            foreach (var e in gone) _clouds.Remove(e);
    }

    private void Step(ParticleEffect e, Cloud cloud, float delta)
    {
        var emitter = e.Emitter;
        var particles = cloud.Particles;
        float gravity = 9.81f * emitter.Gravity;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += delta;
            if (p.Age >= e.Lifetime || !e.IsPlaying)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity.Y -= gravity * delta;
            if (emitter.UseGravityPoint) p.Velocity += Pull(emitter, p.Position) * delta;
            if (emitter.UseHomingTarget)
            {
                var to = emitter.HomingTarget - p.Position;
                float dist = to.Length();
                if (dist <= MathF.Max(0.01f, emitter.HomingArriveDistance))
                {
                    // Reached the target: the particle ends there.
                    particles.RemoveAt(i);
                    continue;
                }
                p.Velocity = Home(p.Velocity, to / dist, dist, emitter, delta);
                // Do not fly past the target within one step.
                if (p.Velocity.Length() * delta > dist)
                {
                    particles.RemoveAt(i);
                    continue;
                }
            }
            p.Position += p.Velocity * delta;
            particles[i] = p;
        }

        // A new emission cycle (a start, or a loop coming round) fires the burst again.
        bool restarted = e.IsEmitting && (!cloud.WasEmitting || e.PlaybackTime < cloud.LastPlaybackTime);
        cloud.WasEmitting = e.IsEmitting;
        cloud.LastPlaybackTime = e.PlaybackTime;
        if (!e.IsEmitting) return;
        int cap = Math.Max(0, emitter.MaxParticles);
        if (restarted)
            for (int i = 0; i < emitter.Burst && particles.Count < cap; i++) particles.Add(Emit(e));
        cloud.Owed += Math.Max(0f, emitter.Rate) * delta;
        while (cloud.Owed >= 1f)
        {
            cloud.Owed -= 1f;
            if (particles.Count < cap) particles.Add(Emit(e));
        }
    }

    /// <summary>Acceleration of a particle at <paramref name="position"/> toward the emitter's gravity point (away when negative).</summary>
    internal static Vector3 Pull(ParticleEmitter emitter, Vector3 position)
    {
        var to = emitter.GravityPoint - position;
        float d = to.Length();
        if (d < 1e-4f || !float.IsFinite(emitter.GravityPointStrength)) return Vector3.Zero;
        return to / d * emitter.GravityPointStrength;
    }

    /// <summary>Turns a velocity onto the target direction, keeping (at least) the emitter's speed.</summary>
    internal static Vector3 Home(Vector3 velocity, Vector3 toTarget, float distance, ParticleEmitter emitter, float delta)
    {
        float speed = MathF.Max(velocity.Length(), MathF.Max(0.5f, emitter.Speed));
        var heading = velocity.LengthSquared() > 1e-8f ? Vector3.Normalize(velocity) : toTarget;
        float strength = float.IsFinite(emitter.HomingStrength) ? MathF.Max(0f, emitter.HomingStrength) : 0f;
        // Steer harder close in, so a particle lands instead of circling the target.
        strength *= 1f + 2f / MathF.Max(0.1f, distance);
        float k = 1f - MathF.Exp(-strength * delta);
        var turned = Vector3.Lerp(heading, toTarget, k);
        turned = turned.LengthSquared() > 1e-8f ? Vector3.Normalize(turned) : toTarget;
        return turned * speed;
    }

    private Particle Emit(ParticleEffect e)
    {
        var o = e.SceneObject;
        var emitter = e.Emitter;
        // A direction within the cone around the object's forward, spread evenly over its cap.
        float spread = Math.Clamp(emitter.Spread, 0f, 180f) * Placement.Deg2Rad;
        float cos = 1f - (float)_random.NextDouble() * (1f - MathF.Cos(spread));
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float turn = (float)_random.NextDouble() * MathF.Tau;
        var local = new Vector3(sin * MathF.Cos(turn), sin * MathF.Sin(turn), cos);
        var direction = Vector3.Transform(local, o.Rotation);
        return new Particle { Position = o.Position, Velocity = direction * emitter.Speed };
    }

    /// <summary>Adds every particle as a small box that shrinks as it ages; a glowing one is drawn unlit.</summary>
    public void Paint(DrawList list, Vector3 eye)
    {
        foreach (var (e, cloud) in _clouds)
        {
            var emitter = e.Emitter;
            foreach (var p in cloud.Particles)
            {
                float life = e.Lifetime > 0 ? p.Age / e.Lifetime : 1f;
                float size = emitter.Size * (1f - 0.7f * life);
                if (size <= 0f) continue;
                // Turned to face the eye, so each reads as a flake rather than a cube.
                var toEye = eye - p.Position;
                var facing = toEye.LengthSquared() > 1e-6f ? Placement.LookRotation(toEye) : Quaternion.Identity;
                var m = Matrix4x4.CreateScale(size, size, size * 0.2f) * Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(p.Position);
                if (emitter.Glows) list.AddGlowing(MeshKind.Box, m, emitter.Color);
                else list.Add(MeshKind.Box, m, emitter.Color);
            }
        }
    }
}
