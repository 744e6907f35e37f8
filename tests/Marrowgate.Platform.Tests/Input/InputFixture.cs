/*
 * Gives input tests a fresh engine with an empty scene and a script as its input source, so that
 * events can be queued and frames stepped by hand.
 */
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;

namespace Marrowgate.Platform.Tests.Input;

/// <summary>A loaded empty scene with a scripted input feed.</summary>
public abstract class InputFixture : IDisposable
{
    protected readonly Harness H = new();
    protected readonly ScriptedInput Script = new() { WindowSize = new(1000, 500) };

    protected InputFixture()
    {
        H.LoadEmpty();
        H.Engine.Input.Source = Script;
    }

    protected InputSystem Input => H.Engine.Input;

    public void Dispose() => H.Dispose();
}
