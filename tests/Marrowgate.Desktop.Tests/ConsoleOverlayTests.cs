using Marrowgate.Desktop.Window;

namespace Marrowgate.Desktop.Tests;

/// <summary>The console's rows in a proportional typeface: long lines wrap, scrolling stops at the ends, a long typed line shows its end.</summary>
public sealed class ConsoleOverlayTests
{
    // Ten pixels a character at any size: a 200 px console holds 20.
    private static float Measure(string text, float size) => text.Length * 10f;

    [Fact]
    public void Rows_run_bottom_up_and_a_line_too_long_for_the_width_wraps_in_order()
    {
        var console = new ConsoleOverlay();
        console.Add("first");
        console.Add("aaaa bbbb cccc dddd eeee ffff");
        console.Add("error: last");
        var rows = console.VisibleRows(Measure, 200f, 10);
        Assert.Equal(["error: last", "eeee ffff", "aaaa bbbb cccc dddd", "first"], rows.Select(r => r.Text));
        Assert.Equal(rows[1].Color, rows[2].Color);
        Assert.NotEqual(rows[0].Color, rows[3].Color);

        // Only as many rows as the console holds, the newest kept.
        Assert.Equal(["error: last", "eeee ffff"], console.VisibleRows(Measure, 200f, 2).Select(r => r.Text));
    }

    [Fact]
    public void Scrolling_back_stops_at_the_first_line_and_a_new_line_brings_the_view_to_the_end()
    {
        var console = new ConsoleOverlay();
        for (int i = 0; i < 8; i++) console.Add("line " + i);
        console.ScrollBy(5);
        Assert.Equal("line 2", console.VisibleRows(Measure, 200f, 3)[0].Text);
        console.ScrollBy(50);
        Assert.Equal(["line 0"], console.VisibleRows(Measure, 200f, 3).Select(r => r.Text));
        console.ScrollBy(-50);
        Assert.Equal("line 7", console.VisibleRows(Measure, 200f, 3)[0].Text);
        console.ScrollBy(3);
        console.Add("fresh");
        Assert.Equal("fresh", console.VisibleRows(Measure, 200f, 3)[0].Text);
    }

    [Fact]
    public void A_typed_line_wider_than_the_console_shows_its_end_after_an_ellipsis()
    {
        var console = new ConsoleOverlay();
        console.Type("tp Player 10 20");
        Assert.Equal("> tp Player 10 20", console.InputShown(Measure, 200f));
        console.Type(" 30 and some more");
        var shown = console.InputShown(Measure, 200f);
        Assert.Equal("> \u2026 30 and some more", shown);
        Assert.True(Measure(shown, 18f) <= 200f);
    }
}
