using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.UI;

/// <summary>The navigation bar and its button, loaded by the swipe menu by path.</summary>
public static class MMK_Templates
{
    public const string NavbarPath = "Zezira/MMK_Navbar";
    public const string NavIconsPath = "Zezira/MMK_NavIcons";

    /// <summary>Puts both templates among the engine's resources (once).</summary>
    public static void Register(Engine engine)
    {
        engine.Resources.TryRegister(NavbarPath, BuildNavbar);
        engine.Resources.TryRegister(NavIconsPath, BuildNavIcon);
    }

    private static Template BuildNavbar() => Template.Define("MMK_Navbar", root =>
    {
        root.Add<UiRect>();
        root.Add<Image>(i => i.Color = new Color(0.09f, 0.1f, 0.14f, 0.95f));
    });

    private static Template BuildNavIcon() => Template.Define("MMK_NavIcons", root =>
    {
        root.Add<UiRect>();
        // The button's own image marks the current page.
        var background = root.Add<Image>(i => i.Color = new Color(0.95f, 0.62f, 0.15f, 0.9f));
        root.Add<Button>(b => b.TargetGraphic = background);
        var set = new AnimationSet("MMK_NavIcons").AddBool("Show");

        root.Add<Animator>(a => a.Set = set);
        root.Add<MMK_NavIconGrow>();

        var image = root.CreateChild("Image");
        image.Add<UiRect>(r => { r.SetAnchors(new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.62f)); r.SizeDelta = new Vector2(48f, 48f); });
        image.Add<Image>(i => { i.Color = Color.White; i.PreserveAspect = true; i.RaycastTarget = false; });

        // A small caption names the page while its big label is hidden (not the current page).
        var caption = root.CreateChild("Caption");
        caption.Add<UiRect>(r => r.Stretch(new Vector2(0f, 6f), Vector2.Zero));
        caption.Add<TextLabel>(t => { t.Alignment = TextAlignment.LowerCenter; t.FontSize = 18f; t.Color = new Color(0.7f, 0.72f, 0.78f); t.RaycastTarget = false; });

        var text = root.CreateChild("Text");
        text.Add<UiRect>(r => r.Stretch(new Vector2(0f, 4f), Vector2.Zero));
        text.Add<TextLabel>(t => { t.Alignment = TextAlignment.LowerCenter; t.FontSize = 22f; t.Color = Color.White; t.RaycastTarget = false; });
    });
}

/// <summary>
/// Grows the icon of the navigation button whose bool "Show" is set. It reads the bool again only
/// after the manager updated the buttons, so an idle bar costs nothing.
/// </summary>
public sealed class MMK_NavIconGrow : Behaviour
{
    public float Grown = 1.3f;
    public float Speed = 8f;

    [NotCopied] private Animator? _animator;
    [NotCopied] private SceneObject? _icon;
    [NotCopied] private MMK_Manager? _manager;
    [NotCopied] private TextLabel? _text, _caption;
    [NotCopied] private int _seen = -1;
    [NotCopied] private bool _show;

    protected override void OnStart()
    {
        _animator = Get<Animator>();
        _icon = SceneObject.FindChild("Image");
        _manager = GetInParent<MMK_Manager>();
        _text = SceneObject.FindChild("Text")?.Get<TextLabel>();
        _caption = SceneObject.FindChild("Caption")?.Get<TextLabel>();
    }

    protected override void OnUpdate()
    {
        if (_animator is null || _icon is null) return;
        int version = _manager?.IconsVersion ?? Time.FrameCount;
        if (version != _seen)
        {
            _seen = version;
            _show = _animator.GetBool("Show");
            if (_caption is not null)
            {
                _caption.Text = _text?.Text ?? "";
                _caption.Enabled = _text is not { Enabled: true };
            }
        }
        float target = _show ? Grown : 1f;
        float s = _icon.LocalScale.X;
        if (s == target) return;
        float next = s + (target - s) * Math.Min(1f, Time.UnscaledDelta * Speed);
        if (MathF.Abs(next - target) < 0.002f) next = target;
        _icon.LocalScale = new Vector3(next, next, 1f);
    }
}
