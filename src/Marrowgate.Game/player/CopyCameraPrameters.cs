using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Player;

/// <summary>Keeps a second camera's lens the same as a first one's.</summary>
public class CopyCameraPrameters : Behaviour
{
    public Camera? copyFrom, copyTo;

    protected override void OnUpdate()
    {
        if (copyFrom is null || copyTo is null) return;
        copyTo.FieldOfView = copyFrom.FieldOfView;
        copyTo.FarClip = copyFrom.FarClip;
        copyTo.NearClip = copyFrom.NearClip;
    }
}
