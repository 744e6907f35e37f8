/*
 * Fades an overlay's images and labels in from their recorded colours. ShowHideFloating stops a
 * running fade, then either hides the object or starts FadeIn, which drives ChangeAlpha step by
 * step. Record must run before the first ChangeAlpha, since that scales the stored colours.
 */
using System.Collections;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.UI;

/// <summary>An overlay shown only while some pages are current; it fades in each time it shows.</summary>
public class MMK_Floating : Behaviour
{
    public List<MMK_TextColor> vTextList = new();
    public List<MMK_ImageColor> vImageList = new();

    [NotCopied] private bool _recorded;
    [NotCopied] private Sequence? _fade;

    protected override void OnStart() => Record();

    /// <summary>
    /// Called from OnStart and from ShowHideFloating, whichever comes first; the flag keeps a
    /// second pass from storing faded colours as the full ones.
    /// </summary>
    private void Record()
    {
        if (_recorded) return;
        _recorded = true;
        foreach (var o in SceneObject.SelfAndDescendants())
            foreach (var b in o.Behaviours)
            {
                if (b is Image image) vImageList.Add(new MMK_ImageColor { vImage = image, vColor = image.Color });
                else if (b is TextLabel label) vTextList.Add(new MMK_TextColor { vText = label, vColor = label.Color });
            }
    }

    public void ShowHideFloating(bool vChoice)
    {
        Record();
        StopSequence(_fade);
        _fade = null;
        if (vChoice)
        {
            SceneObject.SetActive(true);
            ChangeAlpha(0f);
            _fade = StartSequence(FadeIn());
        }
        else SceneObject.SetActive(false);
    }

    private IEnumerator FadeIn()
    {
        float a = 0.05f;
        yield return Wait.Seconds(0.01f);
        ChangeAlpha(a);
        while (a < 1f)
        {
            a += 0.05f;
            yield return Wait.Seconds(0.01f);
            ChangeAlpha(a);
        }
        // The repeated additions of 0.05 need not hit 1 exactly, so the recorded alpha is set
        // here.
        ChangeAlpha(1f);
        _fade = null;
    }

    /// <summary>
    /// Scales the recorded alpha, not the current one, so calls do not compound: 0.8 at 0.5 gives
    /// 0.4 each time.
    /// </summary>
    public void ChangeAlpha(float vNewAlpha)
    {
        foreach (var t in vTextList)
            if (t.vText is { } label) label.Color = t.vColor.WithAlpha(t.vColor.A * vNewAlpha);
        foreach (var i in vImageList)
            if (i.vImage is { } image) image.Color = i.vColor.WithAlpha(i.vColor.A * vNewAlpha);
    }
}
