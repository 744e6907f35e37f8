using Marrowgate.Platform.UI;

namespace Marrowgate.Platform.Tests.UI;

/// <summary>A label's text laid out for its box: wrapped at wide gaps first, then at spaces, shrunk only when the lines are too many.</summary>
public sealed class TextFitTests
{
    // Ten units a character at size 20: easy sums.
    private static float Measure(string text, float size) => text.Length * size * 0.5f;

    [Theory]
    // Fits as it is: left alone.
    [InlineData("Start", 100f, 30f, 20f, "Start", 20f, true)]
    // Hint phrases stay whole where each fits a line.
    [InlineData("W A S D: move    Space: jump", 150f, 60f, 20f, "W A S D: move\nSpace: jump", 20f, true)]
    // A sentence wraps at spaces.
    [InlineData("pass all gates and reach the finish", 150f, 100f, 20f, "pass all gates\nand reach the\nfinish", 20f, true)]
    // Too many lines for the height: a smaller size, the lines rewrapped.
    [InlineData("pass all gates and reach the finish", 150f, 50f, 20f, "pass all gates and\nreach the finish", 16f, true)]
    // One word wider than the box at the smallest size: drawn whole, reported as not fitting.
    [InlineData("Supercalifragilistic", 100f, 30f, 20f, "Supercalifragilistic", 12f, false)]
    public void Texts_wrap_then_shrink_to_their_box(string text, float width, float height, float size, string lines, float fitted, bool fits)
    {
        var fit = TextFit.Fit(text, width, height, size, Measure);
        Assert.Equal(lines, fit.Text);
        Assert.Equal(fitted, fit.Size, 2);
        Assert.Equal(fits, fit.Fits);
        if (fits) Assert.True(fit.Width <= width && fit.Height <= height + 0.5f);
    }
}
