using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Effects;

/// <summary>
/// Gives trees (or any props) a random heading when enabled, so a planted row does not look
/// stamped. Uses the game's seeded random source, so a seeded run plants the same forest.
/// Pitch and roll are kept. Switch <see cref="RandomizeOnEnable"/> off to keep the set yaw.
/// </summary>
public class RandomYaw : Behaviour
{
    /// <summary>The objects to turn; empty turns this object.</summary>
    public List<SceneObject> Targets = new();

    public bool RandomizeOnEnable = true;

    /// <summary>Headings are drawn between these, degrees.</summary>
    public float MinYaw, MaxYaw = 360f;

    protected override void OnEnable()
    {
        if (RandomizeOnEnable) Randomize();
    }

    /// <summary>Turns every target to a new random heading.</summary>
    public void Randomize()
    {
        if (!float.IsFinite(MinYaw) || !float.IsFinite(MaxYaw))
        {
            Log.Warning($"RandomYaw on '{Name}': yaw range {MinYaw}..{MaxYaw} is not a number; left as it is");
            return;
        }
        if (Targets.Count == 0) Turn(SceneObject);
        else
            foreach (var t in Targets)
                if (t is { IsDestroyed: false }) Turn(t);
    }

    private void Turn(SceneObject o)
    {
        var e = o.LocalEulerAngles;
        o.LocalEulerAngles = new System.Numerics.Vector3(e.X, Random.Range(MinYaw, MaxYaw), e.Z);
    }
}
