/*
 * Tests single UI elements: the limits on an image's fill amount, the parsing and hit testing of
 * links in rich text, and the draw list made from a canvas. The first three tests need no engine,
 * since the elements compute their results from their own properties. The others use UiFixture,
 * because link positions and screen rectangles depend on layout.
 */
using System.Numerics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Platform.Tests.UI;

public class ElementTests
{
    /// <summary>
    /// Values outside the range go to the nearest end, infinity included. NaN has no nearest end
    /// and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.4f, 1f)]
    [InlineData(-0.055f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_always_within_0_and_1(float set, float expected)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void A_bar_refilled_past_full_stops_at_full()
    {
        var bar = new Image { Type = ImageType.Filled, FillAmount = 0.99f };
        // 0.99 + 0.04 = 1.03, which the setter cuts back to 1.
        bar.FillAmount += 0.5f * 0.08f;
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void Rich_text_hides_its_tags_and_keeps_its_links()
    {
        // Link positions count characters in the plain text, not in the markup: "Read our " is 9
        // long, so "terms" starts at 9. A link with an empty id is still listed, and "<3" stays
        // because it is not a tag.
        var label = new TextLabel { Text = "Read <b>our</b> <link=\"example.org/terms\">terms</link> and <link=\"\">this</link> <3" };
        Assert.Equal("Read our terms and this <3", label.PlainText);
        Assert.Equal([new TextLink("example.org/terms", "terms", 9, 5), new TextLink("", "this", 19, 4)], label.Links);

        label.RichText = false;
        Assert.Empty(label.Links);
    }

    [Fact]
    public void The_link_under_the_pointer_is_found_from_the_label_layout()
    {
        using var f = new UiFixture();
        var o = f.Place("Msg", 100, 100, 600, 100);
        var label = o.Add<TextLabel>(t =>
        {
            t.FontSize = 20;   // 10 units a character with the default measure
            t.Alignment = TextAlignment.MiddleLeft;
            // "Go to " is six characters, so "shop" covers 60 to 100 units from the label's left
            // edge and x = 65 hits it. In the second line "or " is three, so "home" covers 30 to
            // 70.
            t.Text = "Go to <link=\"shop\">shop</link>\nor <link=\"home\">home</link>";
        });
        // Two lines of 24 units around the middle (y = 150): the first from 174 down to 150.
        Assert.Equal("shop", label.FindLink(f.Pixel(100 + 65, 160))?.Id);
        Assert.Null(label.FindLink(f.Pixel(100 + 25, 160)));           // "to"
        Assert.Equal("home", label.FindLink(f.Pixel(100 + 35, 140))?.Id);
        Assert.Null(label.FindLink(f.Pixel(100 + 95, 140)));           // past the end of the line
        Assert.Null(label.FindLink(f.Pixel(100 + 65, 190)));           // above the text
    }

    [Fact]
    public void Draw_list_runs_back_to_front_with_screen_rectangles()
    {
        // The window is 1.5 times the 1280 x 720 canvas, so canvas and pixel figures differ and a
        // missing conversion would show.
        using var f = new UiFixture(1920, 1080);
        var back = f.Place("Back", 0, 0, 1280, 720);
        back.Add<Panel>();
        var label = f.Place("Label", 10, 10, 100, 30, back);
        label.Add<TextLabel>(t => { t.Text = "100"; t.Color = Color.White; });
        f.Place("Hidden", 0, 0, 10, 10).Add<Image>().SceneObject.SetActive(false);

        var items = f.Ui.DrawList();

        Assert.Equal(["Back", "Label"], items.Select(i => i.Element.Name));
        // Canvas units count up from the bottom and pixels down from the top: the label's top edge
        // is at 40 units, or 60 pixels, so y = 1080 - 60 = 1020.
        Assert.Equal(new Rect(15, 1020, 150, 45), items[1].ScreenRect);
        Assert.Equal(1.5f, items[1].Scale);
    }
}
