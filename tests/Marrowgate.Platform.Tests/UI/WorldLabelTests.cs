/*
 * Labels are requested with a position, a text and a reach, then laid out for a camera on a 1280 ×
 * 720 screen. The tests check which requests are placed, how opaque they are and how long they
 * last. Layout is called straight after Add, with no frame between, because a frame empties the
 * requests.
 */
using System.Numerics;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Platform.Tests.UI;

/// <summary>Names over places: faded by distance, the nearer kept where two meet, none behind the camera or out of reach.</summary>
public sealed class WorldLabelTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly Camera _camera;
    /// <summary>
    /// Half the size per character: "Gym" at size 20 would be 30 wide, so widths do not depend on a
    /// real font.
    /// </summary>
    private static float Measure(string text, float size) => text.Length * size * 0.5f;

    public WorldLabelTests()
    {
        _h.LoadEmpty();
        var o = _h.Engine.CreateObject("Camera");
        _camera = o.Add<Camera>();
    }

    public void Dispose() => _h.Dispose();

    private IReadOnlyList<PlacedWorldLabel> Layout() => _h.Engine.Ui.WorldLabels.Layout(_camera, 1280f, 720f, Measure);

    [Fact]
    public void Where_two_names_would_meet_the_nearer_is_drawn_and_the_farther_left_out()
    {
        // The farther car is added first, so keeping "Car for sale" shows that distance decides,
        // not the order of adding. At z = -12 a label is behind the camera, and 60 exceeds the
        // reach of 45.
        var labels = _h.Engine.Ui.WorldLabels;
        labels.Add(new Vector3(0.2f, 0f, 30f), "Sports car for sale", 45f);
        labels.Add(new Vector3(0f, 0f, 12f), "Car for sale", 45f);
        labels.Add(new Vector3(0f, 0f, -12f), "Behind him", 45f);
        labels.Add(new Vector3(0f, 0f, 60f), "Out of reach", 45f);
        labels.Add(new Vector3(-8f, 0f, 12f), "Gym", 45f);
        var placed = Layout();
        Assert.Equal(["Car for sale", "Gym"], placed.Select(p => p.Text));
        // The comparisons are strict, so boxes that merely touch at an edge do not count as
        // meeting.
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
                Assert.False(placed[i].Box.X < placed[j].Box.XMax && placed[j].Box.X < placed[i].Box.XMax
                    && placed[i].Box.Y < placed[j].Box.YMax && placed[j].Box.Y < placed[i].Box.YMax);
    }

    /// <summary>
    /// With a reach of 45, the values fit a straight fall from 1 at 27 to 0 at 45: at 36, (45 - 36)
    /// / 18 = 0.5. Alpha is compared after rounding to two decimals.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(27f, 1f)]
    [InlineData(36f, 0.5f)]
    [InlineData(44.9f, 0.0111f)]
    public void A_name_fades_over_the_last_part_of_its_reach(float distance, float alpha)
    {
        _h.Engine.Ui.WorldLabels.Add(new Vector3(0f, 0f, distance), "Helipad", 45f);
        Assert.Equal(alpha, Assert.Single(Layout()).Alpha, 2);
    }

    [Fact]
    public void Names_asked_for_last_frame_are_gone_after_the_next_and_blank_ones_are_never_kept()
    {
        var labels = _h.Engine.Ui.WorldLabels;
        labels.Add(new Vector3(0f, 0f, 10f), "  ", 45f);
        labels.Add(new Vector3(0f, 0f, 10f), "Home", 0f);
        // Blank text and a reach of zero are both dropped on Add, before any layout.
        Assert.Empty(labels.Requests);
        labels.Add(new Vector3(0f, 0f, 10f), "Home", 45f);
        // One frame clears the list, so a name that should stay visible must be added again every
        // frame.
        _h.Frame();
        Assert.Empty(labels.Requests);
    }
}
