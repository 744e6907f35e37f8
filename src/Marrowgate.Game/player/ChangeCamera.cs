/*
 * Keeps two cameras exclusive and their matching controls in step: on foot means cam and jump,
 * riding means cam2 and horsepanel. The change flag records the current state, true for riding,
 * and Change reads it to pick the other one.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Player;

/// <summary>Switches between the follow camera on foot and the orbit camera while riding.</summary>
public class ChangeCamera : Behaviour
{
    public Packages.FollowCamera.FollowCamera? cam;
    public PlayerCamera1? cam2;
    public bool change;
    public SceneObject? jump;
    public SceneObject? horsepanel;

    protected override void OnCreate()
    {
        // Only fills references left unset, looking on this same object.
        cam ??= Get<Packages.FollowCamera.FollowCamera>();
        cam2 ??= Get<PlayerCamera1>();
    }

    protected override void OnStart()
    {
        if (cam is null) Log.Warning($"ChangeCamera on '{Name}': cam is not set; skipped");
        if (cam2 is null) Log.Warning($"ChangeCamera on '{Name}': cam2 is not set; skipped");
        // Forces cameras, panels and flag into one known state, so the first Change goes to
        // riding.
        OnFoot();
    }

    public void Change()
    {
        if (change) Change2();
        else Change1();
    }

    /// <summary>To the riding camera.</summary>
    public void Change1()
    {
        if (cam is not null) cam.Enabled = false;
        if (cam2 is not null) cam2.Enabled = true;
        jump?.SetActive(false);
        horsepanel?.SetActive(true);
        change = true;
    }

    /// <summary>Back to the camera on foot.</summary>
    public void Change2() => OnFoot();

    private void OnFoot()
    {
        if (cam is not null) cam.Enabled = true;
        if (cam2 is not null) cam2.Enabled = false;
        jump?.SetActive(true);
        horsepanel?.SetActive(false);
        change = false;
    }
}
