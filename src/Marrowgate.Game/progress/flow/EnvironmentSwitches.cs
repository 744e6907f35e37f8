/*
 * Turns whole environment groups on or off as tagged bodies enter trigger volumes. Each behaviour
 * serves one group and one direction: OnTriggerEnter asks EnvironmentZone.Counts about the
 * collider, then FlowChecks.Has about the group reference, and only then calls SetActive. The
 * behaviours keep no state beyond that reference, so when an enabling and a disabling zone name
 * the same group, the one entered last decides.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Progress;

// Zones that switch a whole environment group on or off when a vehicle or the hero drives in.
// Leaving a zone changes nothing.

internal static class EnvironmentZone
{
    /// <summary>
    /// Reads the tag of the entering collider itself and compares it exactly, case included, so a
    /// part of a vehicle with another tag switches nothing.
    /// </summary>
    public static bool Counts(Collider other) => other.Tag is "Vehicle" or "Player";
}

public class EnableCity : Behaviour
{
    public SceneObject? cityEnv;

    protected override void OnTriggerEnter(Collider other)
    {
        // Tested before the reference, so other bodies passing through a zone with an unset field
        // write no warning.
        if (!EnvironmentZone.Counts(other)) return;
        // Has warns on each counted entry while the field is unset; entering again with it set
        // just asks for the same state.
        if (FlowChecks.Has(this, cityEnv, nameof(cityEnv))) cityEnv!.SetActive(true);
    }
}

public class DisableCity : Behaviour
{
    public SceneObject? cityEnv;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!EnvironmentZone.Counts(other)) return;
        if (FlowChecks.Has(this, cityEnv, nameof(cityEnv))) cityEnv!.SetActive(false);
    }
}

public class EnableAirport : Behaviour
{
    public SceneObject? AirportEnv;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!EnvironmentZone.Counts(other)) return;
        if (FlowChecks.Has(this, AirportEnv, nameof(AirportEnv))) AirportEnv!.SetActive(true);
    }
}

public class DisableAirport : Behaviour
{
    public SceneObject? AirportEnv;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!EnvironmentZone.Counts(other)) return;
        if (FlowChecks.Has(this, AirportEnv, nameof(AirportEnv))) AirportEnv!.SetActive(false);
    }
}

public class EnableOffroad : Behaviour
{
    public SceneObject? OffroadEnv;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!EnvironmentZone.Counts(other)) return;
        if (FlowChecks.Has(this, OffroadEnv, nameof(OffroadEnv))) OffroadEnv!.SetActive(true);
    }
}

public class DisableOffroad : Behaviour
{
    public SceneObject? OffroadEnv;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!EnvironmentZone.Counts(other)) return;
        if (FlowChecks.Has(this, OffroadEnv, nameof(OffroadEnv))) OffroadEnv!.SetActive(false);
    }
}

public class EnablePort : Behaviour
{
    public SceneObject? PortEnv;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!EnvironmentZone.Counts(other)) return;
        if (FlowChecks.Has(this, PortEnv, nameof(PortEnv))) PortEnv!.SetActive(true);
    }
}

public class DisablePort : Behaviour
{
    public SceneObject? PortEnv;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!EnvironmentZone.Counts(other)) return;
        if (FlowChecks.Has(this, PortEnv, nameof(PortEnv))) PortEnv!.SetActive(false);
    }
}
