/*
 * Eases camera values frame by frame. SmoothDamp moves a value toward its goal and keeps the speed
 * in the caller's velocity variable, so each eased value needs its own, carried from frame to
 * frame. The vector form runs the float form once per axis, while PingPong keeps no state.
 */
using System.Numerics;

namespace Marrowgate.Game.Player;

/// <summary>Critically damped easing toward a moving goal, as the cameras need it.</summary>
internal static class Smoothing
{
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // With no time passed, velocity is left as it was, so easing resumes at the same speed.
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x. With smoothTime 0.1 and deltaTime 0.02, x is 0.4 and exp about 0.670;
        // from 0 at rest toward 10, output is about 0.62.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never overshoot the goal.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = deltaTime > 0f ? (output - target) / deltaTime : 0f;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>Rises from 0 to <paramref name="length"/> and falls back, period 2 × length.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        float period = 2f * length;
        float m = t % period;
        // The remainder keeps the sign of t: with length 1, t = -0.5 gives m = -0.5, then 1.5, and
        // a result of 0.5.
        if (m < 0f) m += period;
        return length - MathF.Abs(m - length);
    }
}
