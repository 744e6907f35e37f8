using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Rendering;

/// <summary>What an effect emits, for the host to draw.</summary>
[Serializable]
public sealed class ParticleEmitter
{
    public Color Color = Color.White;
    /// <summary>Particle size in world units.</summary>
    public float Size = 0.2f;
    /// <summary>Start speed in units per second, along the object's forward within the spread.</summary>
    public float Speed = 2f;
    /// <summary>Particles emitted per second while emitting.</summary>
    public float Rate = 20f;
    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int Burst;
    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles = 100;
    /// <summary>Half-angle of the emission cone in degrees (180 emits all around).</summary>
    public float Spread = 25f;
    /// <summary>Gravity multiplier (1 falls like a body, 0 floats).</summary>
    public float Gravity;
    /// <summary>Glowing flakes (a flash, sparks, fire) show their colour whatever the light; others are lit.</summary>
    public bool Glows;

    /// <summary>Particles are drawn toward (or pushed from) <see cref="GravityPoint"/>.</summary>
    public bool UseGravityPoint;
    /// <summary>World point of the pull.</summary>
    public Vector3 GravityPoint;
    /// <summary>Acceleration toward the point in units per second²; negative pushes away.</summary>
    public float GravityPointStrength = 5f;

    /// <summary>Particles steer onto <see cref="HomingTarget"/> and end when they reach it.</summary>
    public bool UseHomingTarget;
    /// <summary>World point the particles home in on.</summary>
    public Vector3 HomingTarget;
    /// <summary>How fast a particle's heading turns onto the target, per second (higher steers harder).</summary>
    public float HomingStrength = 4f;
    /// <summary>A homing particle ends within this distance of the target.</summary>
    public float HomingArriveDistance = 0.3f;
}

public enum EffectEndAction { None, Deactivate, Destroy }

/// <summary>
/// A particle effect at its object's placement. It emits for <see cref="Duration"/> seconds of
/// game time (again and again when looping), and its particles live <see cref="Lifetime"/>
/// seconds, so it plays until the last particle is gone.
/// </summary>
public class ParticleEffect : Behaviour
{
    public float Duration = 1f;
    public float Lifetime = 1f;
    public bool Loop;
    public bool PlayOnEnable = true;
    public EffectEndAction EndAction = EffectEndAction.None;
    public ParticleEmitter Emitter = new();

    [NotCopied] private bool _playing;
    [NotCopied] private bool _emitting;
    [NotCopied] private float _time;
    [NotCopied] private float _sinceEmissionEnded;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float PlaybackTime => _time;

    /// <summary>Starts the effect; a playing effect keeps going, a stopped one starts over.</summary>
    public void Play()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _sinceEmissionEnded = 0f;
    }

    /// <summary>Ends emission; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        if (!_playing) return;
        _emitting = false;
        _sinceEmissionEnded = 0f;
        if (clear || Lifetime <= 0f) Finish();
    }

    public void Clear() => Stop(clear: true);

    internal void Advance(float delta)
    {
        if (!_playing || delta <= 0f) return;
        if (_emitting)
        {
            _time += delta;
            if (_time < Duration) return;
            if (Loop && Duration > 0f)
            {
                _time %= Duration;
                return;
            }
            _emitting = false;
            _sinceEmissionEnded = _time - Duration;
            _time = Duration;
        }
        else
        {
            _sinceEmissionEnded += delta;
        }
        if (_sinceEmissionEnded >= Lifetime) Finish();
    }

    private void Finish()
    {
        _playing = false;
        _emitting = false;
        if (SceneObject.IsTemplate) return;
        switch (EndAction)
        {
            case EffectEndAction.Deactivate: SceneObject.SetActive(false); break;
            case EffectEndAction.Destroy: Engine.Destroy(SceneObject); break;
        }
    }

    protected internal override void OnEnable()
    {
        Engine.Rendering.Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        _emitting = false;
        Engine.Rendering.Unregister(this);
    }
}
