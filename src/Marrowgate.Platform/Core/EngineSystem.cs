namespace Marrowgate.Platform.Core;

/// <summary>
/// An engine service that takes part in the frame (input, physics, animation, audio, UI).
/// The engine calls these points in the order documented on <see cref="Behaviour"/>;
/// systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    private Engine? _engine;

    public Engine Engine => _engine ?? throw new InvalidOperationException($"{GetType().Name} is not part of an engine");

    internal void Attach(Engine engine)
    {
        _engine = engine;
        OnAttached();
    }

    protected virtual void OnAttached() { }

    /// <summary>Start of the frame, before pending starts (input latches its state here).</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>After every behaviour's OnFixedUpdate of one physics step.</summary>
    protected internal virtual void FixedStep(float delta) { }

    /// <summary>After the update pass, delayed calls and sequences (animation and agents run here).</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After the late-update pass (audio and cameras settle here).</summary>
    protected internal virtual void AfterLateUpdate() { }

    /// <summary>The presentation pass: the host draws; the GUI pass follows.</summary>
    protected internal virtual void Present() { }

    /// <summary>After destroys and scene changes at the very end of the frame.</summary>
    protected internal virtual void EndFrame() { }

    protected internal virtual void Shutdown() { }
}
