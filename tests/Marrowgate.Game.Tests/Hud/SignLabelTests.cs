/*
 * Gathers the text of the SignBoards in the city scene and checks for titles, place names and
 * prices, and for the absence of marker names.
 */
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Tests.Scenes;

namespace Marrowgate.Game.Tests.Hud;

/// <summary>What the city's signs say over them: what a player reads, never a marker's own name.</summary>
public sealed class SignLabelTests : CityOnKeys
{
    [Fact]
    public void Signs_read_mission_titles_place_names_and_prices()
    {
        var texts = _h.Engine.FindAll<SignBoard>().Select(s => s.Text).ToList();
        Assert.Contains("Mission 1: Morning Run", texts);
        Assert.Contains("Mission 17: Robin's Van", texts);
        Assert.Contains("Helicopter shop", texts);
        Assert.Contains("Gas station", texts);
        Assert.Contains(texts, t => t.StartsWith("Sports car for sale: $", StringComparison.Ordinal));
        // The comparison is ordinal and minds case, so "Helicopter shop" passes while a name
        // ending in " Shop" fails.
        Assert.DoesNotContain(texts, t => t.StartsWith("Mission Start", StringComparison.Ordinal) || t.StartsWith("Story:", StringComparison.Ordinal) || t.EndsWith(" Shop", StringComparison.Ordinal));
    }
}
