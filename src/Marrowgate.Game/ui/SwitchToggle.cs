/*
 * Slides a toggle's handle to the mirrored x position and recolours the background on arrival.
 * OnCreate looks up the parts, records the background's starting colour and subscribes OnSwitch,
 * which starts the SmoothMove coroutine. That coroutine repeats until the side reached matches the
 * toggle, and isRunning keeps a second one from starting meanwhile. The handle must rest
 * off-centre, because its travel is worked out from its own x.
 */
using System.Collections;
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.UI;

/// <summary>
/// An on/off switch whose handle eases to the other side in 0.2 s and whose background takes the
/// active colour while on. A change made while the handle moves is applied when it arrives.
/// </summary>
public class SwitchToggle : Behaviour
{
    public const float Length = 0.2f;

    public UiRect? uiHandleRectTransform;
    public Color backgroundActiveColor = new(0.2f, 0.75f, 0.35f, 1f);
    public Color handleActiveColor = Color.White;
    public Color backgroundDefaultColor;
    public Color handleDefaultColor;
    public Image? backgroundImage;
    public Image? handleImage;
    public Toggle? toggle;
    public Vector2 handlePosition;
    public bool isRunning;

    /// <summary>
    /// Stays null when OnCreate returns early, so OnDestroyed removes the listener only if it was
    /// added.
    /// </summary>
    [NotCopied] private Action<bool>? _listener;

    protected override void OnCreate()
    {
        toggle = Get<Toggle>();
        if (uiHandleRectTransform is null)
        {
            Log.Warning($"{SceneObject.Path}: SwitchToggle.uiHandleRectTransform is not set; the switch does not move");
            return;
        }
        handlePosition = uiHandleRectTransform.AnchoredPosition;
        backgroundImage = uiHandleRectTransform.SceneObject.Parent?.Get<Image>();
        handleImage = uiHandleRectTransform.Get<Image>();
        if (backgroundImage is not null) backgroundDefaultColor = backgroundImage.Color;
        if (handleImage is not null) handleDefaultColor = handleImage.Color;
        if (toggle is null)
        {
            Log.Warning($"{SceneObject.Path}: SwitchToggle: no Toggle on the object");
            return;
        }
        _listener = OnSwitch;
        toggle.OnValueChanged.AddListener(_listener);
        if (toggle.IsOn) OnSwitch(true);
    }

    protected override void OnDestroyed()
    {
        if (_listener is not null) toggle?.OnValueChanged.RemoveListener(_listener);
    }

    public void OnSwitch(bool on)
    {
        // A call during a move can be dropped because SmoothMove rereads the toggle on arrival. A
        // second coroutine would take a mid-travel x as its start and mirror that instead.
        if (isRunning || uiHandleRectTransform is null) return;
        StartSequence(SmoothMove(on, Time.Now));
    }

    private IEnumerator SmoothMove(bool on, double startTime)
    {
        var handle = uiHandleRectTransform!;
        isRunning = true;
        while (true)
        {
            float start = handle.AnchoredPosition.X;
            // Mirrors x about zero: from -30 the distance is 60 and the handle ends at 30. With
            // both middle control points at half the distance, t = 0.5 gives x = 0.
            float dist = -2f * start;
            float p0 = 0f, p1 = dist / 2f, p2 = dist / 2f, p3 = dist;
            float t = 0f;
            while (Time.Now < startTime + Length)
            {
                t = Math.Min(1f, t + Time.FrameDelta / Length);
                float u = 1f - t;
                float x = start + u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
                handle.AnchoredPosition = new Vector2(x, handle.AnchoredPosition.Y);
                yield return null;
            }
            // The loop ends by the clock, possibly before t reaches 1, so the exact end is set
            // here; the next mirroring starts from it.
            handle.AnchoredPosition = new Vector2(start + dist, handle.AnchoredPosition.Y);
            if (backgroundImage is not null) backgroundImage.Color = on ? backgroundActiveColor : backgroundDefaultColor;

            // The value may have changed while the handle moved: follow it to its side.
            bool latest = toggle?.IsOn ?? on;
            if (latest == on) break;
            on = latest;
            startTime = Time.Now;
        }
        isRunning = false;
    }
}
