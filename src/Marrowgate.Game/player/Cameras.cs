using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Player;

// Surfaces agreed between the game's parts; each behaviour is filled in with the player cameras.
// The owner of these moves each class to a file of its own.

public class PlayerCamera1 : Behaviour
{
    public SceneObject? target;
}

public class PlayerCamera2 : PlayerCamera1 { }

public class ChangeCamera : Behaviour
{
    public Packages.FollowCamera.FollowCamera? cam;
    public PlayerCamera1? cam2;
    public bool change;
    public SceneObject? jump;
    public SceneObject? horsepanel;

    public void Change() { }
    public void Change1() { }
    public void Change2() { }
}

public class CamShake : Behaviour
{
    public SceneObject? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
}

public class CamFar : Behaviour
{
    public int ram1, ram2, ram3, ram4;
}

public class CopyCameraPrameters : Behaviour
{
    public Camera? copyFrom, copyTo;
}
