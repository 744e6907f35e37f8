using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Missions;

/// <summary>A checkpoint gate: a trigger volume tagged "checkpoint" that tells its listeners when the mission body enters.</summary>
public class Checkpoint : Behaviour
{
    public const string GateTag = "checkpoint";

    /// <summary>Raised when the mission body enters the gate (or <see cref="goal"/> is called).</summary>
    public event Action? CheckpointActivated;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!SceneObject.CompareTag(GateTag) || !other.SceneObject.CompareTag(CheckpointMission.TargetTag)) return;
        Raise();
    }

    /// <summary>Raises the notification as entering the gate does.</summary>
    public void goal() => Raise();

    private void Raise()
    {
        Log.Info("Activate " + Listeners());
        CheckpointActivated?.Invoke();
    }

    /// <summary>The listeners now attached, for the log.</summary>
    public string Listeners()
    {
        if (CheckpointActivated is not { } handlers) return "[]";
        var names = handlers.GetInvocationList().Select(d => (d.Target?.ToString() ?? "static") + "." + d.Method.Name);
        return "[" + string.Join(", ", names) + "]";
    }

    public int ListenerCount => CheckpointActivated?.GetInvocationList().Length ?? 0;
}
