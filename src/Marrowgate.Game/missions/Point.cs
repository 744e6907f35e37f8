using System.Globalization;
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Missions;

/// <summary>The gate counter on the mission body: each entry into an active gate counts one.</summary>
public class Point : Behaviour
{
    public int point;
    public TextLabel? text;

    protected override void OnTriggerEnter(Collider other)
    {
        if (SceneObject.CompareTag(CheckpointMission.TargetTag) && other.SceneObject.CompareTag(Checkpoint.GateTag)) point += 1;
    }

    [NotCopied] private int _shown = int.MinValue;
    [NotCopied] private TextLabel? _shownOn;

    protected override void OnUpdate()
    {
        if (text is null || (point == _shown && text == _shownOn)) return;
        text.Text = point.ToString(CultureInfo.InvariantCulture);
        _shown = point;
        _shownOn = text;
    }

    /// <summary>A long box ahead of the body, for driving.</summary>
    public void Trig() => Resize(2f, 10f, 5f);

    /// <summary>A narrow box around the body, for walking.</summary>
    public void TrigOff() => Resize(0.7f, 0.7f, 0f);

    private void Resize(float x, float z, float centerZ)
    {
        if (Get<BoxCollider>() is not { } box)
        {
            Log.Warning($"{nameof(Point)} on '{Name}': no box trigger to resize");
            return;
        }
        box.Size = new Vector3(x, box.Size.Y, z);
        box.Center = new Vector3(box.Center.X, box.Center.Y, centerZ);
    }
}
