/*
 * Turns hook calls into text so that tests can assert their order. Each override goes through
 * Note, which writes the entry and then lets the test react through OnHook.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Tests.Core;

/// <summary>Writes every lifecycle hook it receives to a shared journal as "name:Hook".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Tests replace this with a shared list when adding the recorder; otherwise the entries stay
    /// private to this instance.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public Action<Recorder, string>? OnHook;

    /// <summary>
    /// The entry is written before OnHook runs, so entries caused by the callback, such as those of
    /// a spawned child, come after it.
    /// </summary>
    private void Note(string hook)
    {
        Journal.Add($"{(Label.Length > 0 ? Label : Name)}:{hook}");
        OnHook?.Invoke(this, hook);
    }

    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnUpdate() => Note("Update");
    protected internal override void OnLateUpdate() => Note("Late");
    protected internal override void OnFixedUpdate() => Note("Fixed");
    protected internal override void OnDestroyed() => Note("Destroyed");
}
