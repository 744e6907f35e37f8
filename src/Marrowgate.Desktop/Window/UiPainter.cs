using Marrowgate.Platform.Core;

namespace Marrowgate.Desktop.Window;

/// <summary>Draws the UI canvas and the immediate-mode GUI's commands over the 3D picture.</summary>
internal sealed class UiPainter
{
    public void Draw(Engine engine)
    {
        _ = engine;
    }
}
