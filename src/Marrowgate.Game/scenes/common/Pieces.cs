using System.Numerics;
using Marrowgate.Game.Vehicles;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// The small pieces the city's builders place over and over: a coloured shape, a backed card on a
/// canvas, a button showing its key, a root found by name. Builders import it with <c>using static</c>.
/// </summary>
public static class Pieces
{
    /// <summary>The scene's root object of that name, or null.</summary>
    public static SceneObject? Root(Scene scene, string name) => scene.Roots.FirstOrDefault(r => r.Name == name);

    /// <summary>A coloured shape under <paramref name="parent"/>, placed and scaled in its space; the material takes the shape's name.</summary>
    public static MeshRenderer Part(SceneObject parent, string name, Vector3 local, Vector3 size, Color colour, MeshKind mesh = MeshKind.Box, Vector3? euler = null)
    {
        var o = parent.CreateChild(name);
        o.LocalPosition = local;
        o.LocalScale = size;
        if (euler is { } e) o.LocalEulerAngles = e;
        return o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(name, colour); });
    }

    /// <summary>A rectangle with a coloured backing (<see cref="Kit.Rect"/> plus a panel); <paramref name="clickable"/> false lets clicks through.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color colour, bool clickable = true, Vector2? pivot = null)
    {
        var o = Kit.Rect(parent, name, anchor, offset, size, pivot);
        o.Add<Panel>(p => { p.Color = colour; p.RaycastTarget = clickable; });
        return o;
    }

    /// <summary>A button whose key shows in its corner and presses it too (<see cref="ButtonKey"/>).</summary>
    public static Button KeyedButton(SceneObject parent, string name, string caption, string key, Vector2 anchor, Vector2 offset, Vector2 size, Color face,
        Action<Button> bind, float keyInset = -6f)
    {
        var button = Kit.Button(parent, name, caption, anchor, offset, size, face, bind, 19);
        var hint = Kit.Label(button.SceneObject, "Key", key, new Vector2(1f, 1f), new Vector2(keyInset, -2), new Vector2(30, 20), 14, TextAlignment.MiddleRight, Kit.Accent);
        button.SceneObject.Add<ButtonKey>(k => { k.key = key; k.keyText = hint; });
        return button;
    }
}
