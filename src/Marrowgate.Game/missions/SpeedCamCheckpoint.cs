using System.Collections;
using System.Globalization;
using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Missions;

/// <summary>
/// A speed camera by the road. The hero's car passing at <see cref="speedDecider.speedToPass"/> or
/// more freezes play on the camera's still shot with the measured speed and the reward; slower, a
/// panel shows the speed needed. After a pass the gate ignores cars until 2 s of game time after
/// the last body entered.
/// </summary>
public class SpeedCamCheckpoint : Behaviour
{
    public const float ResetSeconds = 2f;

    public SceneObject? ChkCam;
    public SceneObject? ChkPointCam_Postn;
    public SceneObject? MainCam;
    public SceneObject? MainCanvas;
    public SceneObject? chk_RewardCanvas;
    public TextLabel? speedtext;
    public TextLabel? Reward_text;
    public SceneObject? SpeedTooLow_Canvas;
    public TextLabel? req_speed;
    public TextLabel? curr_speed;
    public int Reward;
    public bool hit;
    public speedDecider? spD;

    /// <summary>The gate that fired last in this process, for a continue control outside every gate's panel.</summary>
    public static SpeedCamCheckpoint? lastFired { get => GameContext.Current.LastSpeedCam; set => GameContext.Current.LastSpeedCam = value; }

    /// <summary>Fired and its still shot not yet continued: the only state in which its reward can be paid.</summary>
    [NotCopied] public bool awaitingContinue;

    [NotCopied] private bool _reportedDecider;
    [NotCopied] private readonly HashSet<string> _reportedShapes = new();

    protected override void OnStart()
    {
        spD ??= Engine.FindFirst<speedDecider>();
        if (spD is null) ReportNoDecider();
    }

    protected override void OnDestroyed()
    {
        if (lastFired == this) lastFired = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var shape = other.SceneObject;
        if (shape.CompareTag(VehicleProbe.VehicleTag) && !hit)
        {
            if (!VehicleProbe.TryRead(shape, out bool playerDriven, out float speed))
            {
                if (_reportedShapes.Add(shape.Path))
                    Log.Warning($"{nameof(SpeedCamCheckpoint)} on '{Name}': '{shape.Path}' is tagged Vehicle but has no vehicle component on its parent; ignored");
            }
            else if (playerDriven)
            {
                Measure(speed);
            }
        }
        StartSequence(ResetHit());
    }

    private void Measure(float speed)
    {
        if (spD is null)
        {
            ReportNoDecider();
            return;
        }
        if (speed >= spD.speedToPass) Fire(speed);
        else TooSlow(speed);
    }

    private void Fire(float speed)
    {
        GameControl.manager?.Vehicle_acceleration();
        Log.Info("enters");
        if (speedtext is not null) speedtext.Text = Number(speed);
        if (Reward_text is not null) Reward_text.Text = " " + Reward.ToString(CultureInfo.InvariantCulture);
        hit = true;
        if (ChkCam is not null)
        {
            ChkCam.SetActive(true);
            if (ChkPointCam_Postn is not null) ChkCam.SetPositionAndRotation(ChkPointCam_Postn.Position, ChkPointCam_Postn.Rotation);
        }
        chk_RewardCanvas?.SetActive(true);
        MainCam?.SetActive(false);
        MainCanvas?.SetActive(false);
        Time.TimeScale = 0f;
        awaitingContinue = true;
        lastFired = this;
    }

    private void TooSlow(float speed)
    {
        SpeedTooLow_Canvas?.SetActive(true);
        if (req_speed is not null) req_speed.Text = Number(spD!.speedToPass);
        if (curr_speed is not null) curr_speed.Text = Number(speed);
    }

    private static string Number(float value) => value.ToString("G", CultureInfo.InvariantCulture);

    // Waits on game time, so after a fast pass it only runs once play resumes.
    private IEnumerator ResetHit()
    {
        yield return Wait.Seconds(ResetSeconds);
        hit = false;
    }

    private void ReportNoDecider()
    {
        if (_reportedDecider) return;
        _reportedDecider = true;
        Log.Warning($"{nameof(SpeedCamCheckpoint)} on '{Name}': no speedDecider in the scene; passes are not measured");
    }
}
