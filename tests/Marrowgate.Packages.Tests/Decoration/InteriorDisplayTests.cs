/*
 * Checks that InteriorDisplay switches a room between its messy and tidy states, and that it copes
 * with a room that has nothing to tidy. Each test builds its scene in a fresh Harness, calls
 * CleanUp or MakeMess directly and reads the active flags straight after.
 */
using Marrowgate.Packages.Decoration;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Tests.Decoration;

public class InteriorDisplayTests
{
    [Fact]
    public void CleanUp_puts_the_clutter_away_brings_out_the_tidy_things_and_is_idempotent()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var room = h.Engine.CreateObject("Room");
        var pile = room.CreateChild(InteriorDisplay.ClutterChildName);
        var shirt = pile.CreateChild("Shirt");
        var box = pile.CreateChild("Pizza box");
        var bed = room.CreateChild("Made bed");
        var dust = room.CreateChild("Dust").Add<ParticleEffect>(e => e.PlayOnEnable = false);
        var display = room.Add<InteriorDisplay>(d => { d.TidyItems.Add(bed); d.TidyEffect = dust; });
        // The test never fills Clutter itself, so the count of 2 below shows the display gathered
        // the children of the clutter object.
        h.Frame();
        Assert.Equal(2, display.Clutter.Count);
        Assert.False(bed.ActiveSelf);

        foreach (var d in h.Engine.FindAll<InteriorDisplay>()) d.CleanUp();
        Assert.False(shirt.ActiveSelf);
        Assert.False(box.ActiveSelf);
        Assert.True(bed.ActiveSelf);
        Assert.True(display.IsClean);
        Assert.True(dust.IsPlaying);

        // The repeat call must change nothing, so the counter stays at 1.
        display.CleanUp();
        Assert.Equal(1, display.CleanUps);

        display.MakeMess();
        Assert.True(shirt.ActiveSelf);
        Assert.False(bed.ActiveSelf);
        Assert.False(display.IsClean);
    }

    [Fact]
    public void A_room_without_clutter_tidies_nothing_and_says_so()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var display = h.Engine.CreateObject("Empty room").Add<InteriorDisplay>();
        // With nothing to hide the room still ends up clean, and the log gives the reason.
        display.CleanUp();
        Assert.True(display.IsClean);
        Assert.True(h.Log.Contains("no clutter"));
    }
}
