/*
 * Checks the colour chosen for the key hint on a button against a range of face colours. Each case
 * builds a button bound to the confirm action in a fresh scene, then reads the label of its "Key"
 * child.
 */
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.UI;

/// <summary>The key in a control's corner stays readable on its face.</summary>
public sealed class KeyHintLookTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The flag says whether the key is expected in the accent colour. On a face that is itself the
    /// accent, an accent key would have the same colour as its background, so that case expects
    /// another one.
    /// </summary>
    public static TheoryData<string, Color, bool> Faces => new()
    {
        { "dark card", new Color(0.1f, 0.12f, 0.18f, 0.85f), true },
        { "blue", new Color(0.2f, 0.4f, 0.8f), true },
        { "orange buy", new Color(0.85f, 0.45f, 0.08f), false },
        { "the accent itself", Kit.Accent, false },
        { "green continue", new Color(0.2f, 0.62f, 0.32f), false },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void The_key_is_in_the_accent_unless_the_face_hides_it_and_reads_on_every_face(string face, Color color, bool accent)
    {
        SceneObject root = null!;
        _h.Load("Keys", s => root = s.CreateObject("Canvas"));
        root.Add<Canvas>();
        var button = Kit.WithAction(Kit.Button(root, "B", "Go", default, default, new(100f, 40f), color, _ => { }), ActionMap.Confirm);
        var key = button.SceneObject.FindChild("Key")!.Get<TextLabel>()!;
        Assert.Equal(accent, key.Color == Kit.Accent);
        // The contrast floor applies to both outcomes, so a replacement colour must read as well.
        Assert.True(Kit.Contrast(key.Color, color) >= 2.5f, $"{face}: {key.Color} hardly reads");
    }
}
