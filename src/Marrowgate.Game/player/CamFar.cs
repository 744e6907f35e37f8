using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Player;

/// <summary>Picks how far the camera on this object draws by the machine's memory.</summary>
public class CamFar : Behaviour
{
    public int ram1, ram2, ram3, ram4;

    protected override void OnCreate()
    {
        var camera = Get<Camera>();
        if (camera is null)
        {
            Log.Warning($"CamFar on '{Name}': no camera on this object; skipped");
            return;
        }
        int memory = Engine.App.SystemMemoryMB;
        if (memory <= 0)
            Log.Warning($"CamFar on '{Name}': system memory unknown; using the largest class");
        camera.FarClip = FarFor(memory);
    }

    /// <summary>The far clipping distance for a memory size in MB (unknown, 0 or less: the largest class).</summary>
    public int FarFor(int memoryMB) => memoryMB switch
    {
        <= 0 => ram4,
        <= 1200 => ram1,
        <= 2500 => ram2,
        <= 3500 => ram3,
        _ => ram4,
    };
}
