using System.Collections;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Missions;

/// <summary>A kick goal: the ball (tag "Udar") going in shows the panel for a second and reveals a prize the arrow points at.</summary>
public class Goal : Behaviour
{
    public const string BallTag = "Udar";

    public SceneObject? obj;
    public SceneObject? panel;
    public LookAtTargetController? arrow;

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(BallTag)) return;
        if (panel is not null)
        {
            panel.SetActive(true);
            StartSequence(HidePanel());
        }
        obj?.SetActive(true);
        if (arrow is not null && obj is not null) arrow.Target = obj;
    }

    private IEnumerator HidePanel()
    {
        yield return Wait.Seconds(1f);
        panel?.SetActive(false);
    }
}
