/*
 * Lets a list be dragged along vScrollType. A press while the pointer is over it stores the
 * pointer and list positions; OnUpdate then calls Follow each frame until the release, and Follow
 * places the list from those stored values. MMK_Manager enables the tables of its current page and
 * clears IsMovingMenu when a page swipe wins; in turn, a drag here past vPrecisionMove calls the
 * manager's StopMoving.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.UI;

/// <summary>
/// A list inside a page, dragged along its axis. Vertical lists move along y between their start
/// and the canvas height minus their length; horizontal lists mirror that along x (start to the
/// canvas width minus their length).
/// </summary>
public class MMK_Table : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public MMK_ScrollType vScrollType = MMK_ScrollType.None;
    public Vector2 vOffSet;
    public Canvas? vCanvas;
    public bool IsMovingMenu;
    public Vector3 vOriginalPos;
    public Vector3 vOriginalObjPos;
    public float vStartPos;
    public SceneObject? vMainObj;
    public float vDiff;
    public MMK_Manager? vMMKManager;
    public bool vCanBeUsed;
    public float vMenuSpeed;
    public float vPrecisionMove = 0.002f;
    public float vLenght;
    public bool vIsAbove;

    [NotCopied] private UiRect? _rect;

    protected override void OnStart()
    {
        vIsAbove = false;
        if (Get<Button>() is null) SceneObject.Add<Button>();
        vCanBeUsed = false;
        vMMKManager = Engine.Find("Canvas")?.Get<MMK_Manager>();
        if (vMMKManager is null)
            Log.Warning($"{SceneObject.Path}: MMK_Table.vMMKManager: no MMK_Manager on \"Canvas\"; drags will not cancel page swipes");
        vCanvas ??= Canvas.RootOf(SceneObject);
        _rect = Get<UiRect>();
        vOriginalObjPos = LocalPos;
        vMainObj = SceneObject;
        vMenuSpeed = vMMKManager?.vMenuSpeed ?? 0.5f;
    }

    public void OnPointerEnter(PointerEventData e) => vIsAbove = true;
    public void OnPointerExit(PointerEventData e) => vIsAbove = false;

    private Vector3 LocalPos
    {
        get => _rect is not null ? _rect.LocalPosition : SceneObject.LocalPosition;
        set
        {
            if (_rect is not null) _rect.LocalPosition = value;
            else SceneObject.LocalPosition = value;
        }
    }

    protected override void OnUpdate()
    {
        var ui = Engine.Ui;
        if (ui.PointerPressedThisFrame && vIsAbove)
        {
            vOriginalPos = MMK_Manager.GetMousePosition();
            vOriginalObjPos = LocalPos;
            IsMovingMenu = true;
            // 0 counts as not set: the position at this press then becomes the lower limit of the
            // range. Another value set beforehand is kept.
            if (vStartPos == 0f) vStartPos = vScrollType == MMK_ScrollType.Horizontal ? vOriginalObjPos.X : vOriginalObjPos.Y;
        }
        else if (ui.PointerReleasedThisFrame) IsMovingMenu = false;

        if (IsMovingMenu) Follow();
    }

    private void Follow()
    {
        if (vScrollType == MMK_ScrollType.None) return;
        bool vertical = vScrollType == MMK_ScrollType.Vertical;
        var p = MMK_Manager.GetMousePosition();
        // Measured from the press, not from the last frame, so rounding does not add up. At canvas
        // height 1000, a travel of 0.05 moves a vertical list by 150.
        vDiff = vertical ? p.Y - vOriginalPos.Y : p.X - vOriginalPos.X;
        var size = _rect?.Size ?? Vector2.Zero;
        vLenght = vertical ? size.Y : size.X;
        // Canvas units, as the offsets are, so the list keeps to the screen at any window size.
        float canvasW = vCanvas?.Width ?? Engine.Rendering.Screen.Width;
        float canvasH = vCanvas?.Height ?? Engine.Rendering.Screen.Height;
        var target = vertical
            ? vOriginalObjPos + new Vector3(0f, vDiff * canvasH * 3f, 0f)
            : vOriginalObjPos + new Vector3(vDiff * canvasW * 3f, 0f, 0f);

        // The same press may also have begun a page swipe, which has to be called off. Past this
        // distance the call repeats each frame and restarts the page's slide back.
        if (MathF.Abs(vDiff) >= vPrecisionMove) vMMKManager?.StopMoving();

        var current = LocalPos;
        if (vertical)
        {
            // With canvas height 1000, length 600 and start 100 the cap is 400, so a target of 550
            // stops at 400. A list standing outside the range, or whose cap is below its start,
            // does not move.
            float cap = canvasH - vLenght;
            if (current.Y >= vStartPos && current.Y <= cap)
                LocalPos = new Vector3(target.X, Math.Min(Math.Max(target.Y, vStartPos), cap), current.Z);
        }
        else
        {
            float cap = canvasW - vLenght;
            if (current.X >= vStartPos && current.X <= cap)
                LocalPos = new Vector3(Math.Min(Math.Max(target.X, vStartPos), cap), target.Y, current.Z);
        }
    }

    public void StopMoving() => IsMovingMenu = false;
}
