using System.Numerics;
using Marrowgate.Desktop.Window;
using Marrowgate.Platform.UI;

namespace Marrowgate.Desktop.Tests;

/// <summary>Place names on the full map keep clear of its icons, moving as little as they can.</summary>
public sealed class MapNamePlacerTests
{
    private static readonly Vector2 Name = new(60f, 26f);

    private static bool Covers(Vector2 at, Rect icon) =>
        at.X - Name.X / 2f < icon.XMax && icon.X < at.X + Name.X / 2f && at.Y - Name.Y / 2f < icon.YMax && icon.Y < at.Y + Name.Y / 2f;

    [Fact]
    public void A_name_with_no_icon_under_it_stays_on_its_place()
    {
        var at = MapNamePlacer.Place(new Vector2(300f, 200f), Name, [new Rect(400f, 200f, 16f, 16f)]);
        Assert.Equal(new Vector2(300f, 200f), at);
    }

    [Theory]
    [InlineData(520f, 416f)] // a station in the middle of the park's name
    [InlineData(495f, 416f)] // one at its left end
    [InlineData(540f, 425f)] // one at its lower right corner
    public void A_name_over_an_icon_moves_to_the_nearest_free_spot_close_by(float iconX, float iconY)
    {
        var place = new Vector2(530f, 416f);
        var icon = new Rect(iconX - 10f, iconY - 10f, 20f, 20f);
        var at = MapNamePlacer.Place(place, Name, [icon]);
        Assert.False(Covers(at, icon));
        Assert.True(Vector2.Distance(at, place) <= 2f * Name.Y, $"moved to {at}, far from its place");
    }

    [Fact]
    public void Boxed_in_by_icons_all_round_a_name_stays_where_it_was()
    {
        var icons = new List<Rect>();
        for (int x = -4; x <= 4; x++)
            for (int y = -4; y <= 4; y++)
                icons.Add(new Rect(500f + x * 30f, 400f + y * 20f, 18f, 18f));
        Assert.Equal(new Vector2(500f, 400f), MapNamePlacer.Place(new Vector2(500f, 400f), Name, icons));
    }
}
