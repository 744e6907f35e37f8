using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>
/// The gate sequencer: one gate of the list is out at a time; entering it brings out the next and
/// points the guide arrow there. Switching the controller's object on restarts from the first gate.
/// </summary>
public class CheckpointController : Behaviour
{
    public Checkpoint?[] CheckpointsList = [];
    public LookAtTargetController? Arrow;
    [NotCopied] public Checkpoint? CurrentCheckpoint;
    [NotCopied] public int CheckpointId;

    [NotCopied] private readonly HashSet<int> _reportedEmpty = new();
    [NotCopied] private bool _reportedArrow;

    protected override void OnEnable()
    {
        if (CheckpointsList.Length == 0) return;
        for (int n = 0; n < CheckpointsList.Length; n++)
        {
            if (CheckpointsList[n] is { } gate) gate.SceneObject.SetActive(false);
            else ReportEmpty(n);
        }
        CheckpointId = 0;
        if (NextGate(0) is { } first) SetCurrentCheckpoint(first);
    }

    public void SetCurrentCheckpoint(Checkpoint? checkpoint)
    {
        if (checkpoint is null)
        {
            Log.Warning($"{nameof(CheckpointController)} on '{Name}': no gate given; the current one stays");
            return;
        }
        if (CurrentCheckpoint is { } current)
        {
            current.SceneObject.SetActive(false);
            current.CheckpointActivated -= CheckpointActivated;
        }
        CurrentCheckpoint = checkpoint;
        checkpoint.CheckpointActivated += CheckpointActivated;
        if (Arrow is not null) Arrow.Target = checkpoint.SceneObject;
        else ReportArrow();
        checkpoint.SceneObject.SetActive(true);
    }

    /// <summary>The listener on the current gate: on to the next gate, or, after the last, the arrow goes away.</summary>
    public void CheckpointActivated()
    {
        CheckpointId += 1;
        if (NextGate(CheckpointId) is { } next)
        {
            SetCurrentCheckpoint(next);
            return;
        }
        if (CurrentCheckpoint is { } last)
        {
            last.SceneObject.SetActive(false);
            last.CheckpointActivated -= CheckpointActivated;
        }
        if (Arrow is not null) Arrow.SceneObject.SetActive(false);
        else ReportArrow();
    }

    // Empty entries of the list are stepped over (each reported once).
    private Checkpoint? NextGate(int from)
    {
        for (int n = from; n < CheckpointsList.Length; n++)
        {
            if (CheckpointsList[n] is { } gate)
            {
                CheckpointId = n;
                return gate;
            }
            ReportEmpty(n);
        }
        return null;
    }

    private void ReportEmpty(int index)
    {
        if (_reportedEmpty.Add(index))
            Log.Warning($"{nameof(CheckpointController)} on '{Name}': CheckpointsList[{index}] is empty; skipped");
    }

    private void ReportArrow()
    {
        if (_reportedArrow) return;
        _reportedArrow = true;
        Log.Warning($"{nameof(CheckpointController)} on '{Name}': no Arrow; the chain runs without one");
    }
}
