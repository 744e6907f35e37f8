/*
 * Keeps one row selected among its siblings: SelectCell first runs UnSelectCell on the cells of
 * each sibling, its own included, then marks itself.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.UI;

/// <summary>A selectable row: selecting it deselects its siblings and draws it on top.</summary>
public class MMK_Cell : Behaviour
{
    public bool IsSelected;
    public SceneObject? SelectedObj;

    protected override void OnStart()
    {
        if (!IsSelected) UnSelectCell();
    }

    public void SelectCell()
    {
        if (SceneObject.Parent is { } parent)
        {
            // A copy, because UnSelectCell reorders the parent's children during the loop: rows A,
            // B, C come out as C, B, A.
            var siblings = parent.Children.ToArray();
            foreach (var s in siblings)
                foreach (var cell in s.GetAll<MMK_Cell>())
                    cell.UnSelectCell();
        }
        else UnSelectCell();
        SceneObject.SetAsLastSibling();
        IsSelected = true;
        SelectedObj?.SetActive(true);
    }

    public void UnSelectCell()
    {
        IsSelected = false;
        SelectedObj?.SetActive(false);
        SceneObject.SetAsFirstSibling();
    }
}
