using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Player;

/// <summary>The hero's health. Not limited: it goes below 0, and 0 decides nothing here (the hitters do).</summary>
public class HealthCounter : Behaviour
{
    public static HealthCounter? instance { get => GameContext.Current.Health; set => GameContext.Current.Health = value; }

    public float PlayerHelth = 100f;

    /// <summary>The death sequence has run for this life; later hits only lower the health.</summary>
    [NotCopied] public bool deathStarted;

    protected override void OnStart() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>An armed pedestrian's shot.</summary>
    public void Healthsystem() => PlayerHelth -= 2.5f;

    /// <summary>An armed enemy's shot or punch.</summary>
    public void Healthsystem2() => PlayerHelth -= 1.2f;
}
