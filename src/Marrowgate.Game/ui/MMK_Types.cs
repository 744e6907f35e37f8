using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.UI;

public enum MMK_ScrollType { Vertical = 0, Horizontal = 1, None = 2 }

public enum MMK_Direction { Left = 0, Right = 1, Top = 2, Bottom = 3 }

/// <summary>One page of the swipe menu.</summary>
[Serializable]
public sealed class MMK_Panel
{
    /// <summary>The page's UI object; pages without one are dropped at start.</summary>
    public SceneObject? vPanel;
    /// <summary>Sprite of its navigation button.</summary>
    public string? vPanelIcon;
    /// <summary>Page name: the navigation button's label and, with "Btn", its name.</summary>
    public string vName = "";
    /// <summary>Its navigation button, filled in when the bar is built.</summary>
    public SceneObject? vIconObj;
    public List<MMK_Floating> vFloatingMenu = new();
    public List<MMK_Table> vSubTableList = new();
}

/// <summary>A text label of an overlay and the colour it had when recorded.</summary>
[Serializable]
public sealed class MMK_TextColor
{
    public TextLabel? vText;
    public Color vColor;
}

/// <summary>An image of an overlay and the colour it had when recorded.</summary>
[Serializable]
public sealed class MMK_ImageColor
{
    public Image? vImage;
    public Color vColor;
}
