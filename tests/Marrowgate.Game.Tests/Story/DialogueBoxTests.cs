/*
 * Tests the story's dialogue box, which types a line into a label one character per frame and then
 * offers a button. Build loads a scene with the box, its label and, if wanted, the Next and
 * Continue buttons, and fills the fields the tests look at, so it has to run before they are used.
 * The tests then count frames, press Next or call ShowDlgBar, and read the label, ReachEnd and
 * which button is active.
 */
using Marrowgate.Game.Missions.Story;
using Marrowgate.Game.Missions;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Story;

public sealed class DialogueBoxTests : IDisposable
{
    private readonly Harness _h = new();
    private TextDelay _box = null!;
    private TextLabel _label = null!;
    private SceneObject _next = null!, _continue = null!;

    public void Dispose() => _h.Dispose();

    private void Build(string[] lines, bool mis17 = false, bool mis19 = false, bool controls = true, bool withMission17 = false)
    {
        _h.Load("Box", s =>
        {
            var box = s.CreateObject("textImg");
            _label = box.CreateChild("Line").Add<TextLabel>();
            if (controls)
            {
                _next = box.CreateChild("Next");
                _continue = box.CreateChild("Continue");
                _continue.SetActive(false);
            }
            if (withMission17) s.CreateObject("Mision17").Add<Mission17>();
            // The box is added last, so that its label and buttons exist when they are handed
            // over.
            _box = box.Add<TextDelay>(t =>
            {
                t.message = lines;
                t.DlgBar_Text = _label;
                t.nextbtn = controls ? _next : null;
                t.continuebtn = controls ? _continue : null;
                t.MIS17 = mis17;
                t.MIS19 = mis19;
            });
        });
    }

    /// <summary>
    /// The line has 7 characters, so ReachEnd comes with step 8: one step a character and one more
    /// to notice the end. The frame already run is step 1, and the limit of 50 keeps a box that
    /// never finishes from hanging the test. Next appears one frame after ReachEnd.
    /// </summary>
    [Fact]
    public void A_line_of_n_characters_is_complete_after_n_plus_one_steps_and_only_then_shows_next()
    {
        Build(["AB : HI", "CD : YO"]);
        Assert.Equal(TextDelay.DefaultLine, new TextDelay().messege2);
        _h.Frame(); // first frame: the line is set and its first character typed
        Assert.Equal("AB : HI", _box.messege2);
        int n = "AB : HI".Length;
        int steps = 1;
        while (!_box.ReachEnd && steps < 50)
        {
            Assert.False(_next.ActiveSelf);
            _h.Frame();
            steps++;
        }
        Assert.Equal(n + 1, steps);
        Assert.Equal("AB : HI", _label.Text);
        _h.Frame();
        Assert.True(_next.ActiveSelf);

        _box.Next();
        Assert.True(_h.Log.Contains("hello"));
        Assert.False(_box.ReachEnd);
        _h.Frame();
        Assert.False(_next.ActiveSelf);
        // Two characters stand after one frame because Next has already typed the first.
        Assert.Equal("CD", _label.Text);
    }

    /// <summary>
    /// Mission 17 holds Next back on line index 4 and mission 19 on index 6, so the test builds 5
    /// and 7 lines. Pressing Next once more, past the last line, brings up Continue.
    /// </summary>
    [Theory]
    [InlineData(true, false, 4)]
    [InlineData(false, true, 6)]
    public void Next_stays_hidden_on_the_missions_last_line_and_continue_shows_past_it(bool mis17, bool mis19, int hiddenAt)
    {
        var lines = Enumerable.Range(0, hiddenAt + 1).Select(i => $"S : L{i}").ToArray();
        Build(lines, mis17, mis19);
        // A line such as S : L0 has 6 characters and is done after 7 steps, plus one frame for the
        // button, so 10 frames are enough.
        _h.Frames(10);
        for (int i = 0; i < hiddenAt; i++)
        {
            Assert.True(_next.ActiveSelf, $"line {i}");
            _box.Next();
            _h.Frames(10);
        }
        Assert.Equal(hiddenAt, _box.btnValue);
        Assert.True(_box.ReachEnd);
        Assert.False(_next.ActiveSelf);
        Assert.False(_continue.ActiveSelf);
        _box.Next();
        Assert.True(_continue.ActiveSelf);
        Assert.False(_next.ActiveSelf);
    }

    [Fact]
    public void Next_nods_robin_when_mission17_is_in_the_scene_and_works_without_controls_or_mission()
    {
        Build(["A : B"], controls: false);
        _h.Frames(10);
        _box.Next();
        _box.Next();
        Assert.Null(_box.mis17);
        Assert.Empty(_h.Log.Errors);

        // The class's Dispose runs again after the test, so the harness has to bear being disposed
        // twice.
        _h.Dispose();
        using var h2 = new Harness();
        TextDelay box = null!;
        var robinSet = new Platform.Animation.AnimationSet("Robin").AddBool("Robin_Talking");
        Platform.Animation.Animator robin = null!;
        h2.Load("Box", s =>
        {
            var r = s.CreateObject("Robin");
            robin = r.Add<Platform.Animation.Animator>(a => a.Set = robinSet);
            // Nobody hands the mission to the box: it finds Mission17 in the scene by itself and
            // reaches Robin's animator through it. This box has no label and no buttons, and the
            // nod must still work.
            s.CreateObject("Mision17").Add<Mission17>(m => m.Robin = r);
            box = s.CreateObject("textImg").Add<TextDelay>(t => { t.message = ["A : B", "C : D"]; t.MIS19 = true; });
        });
        h2.Frames(3);
        Assert.NotNull(box.mis17);
        box.Next();
        Assert.True(robin.GetBool("Robin_Talking"));
    }

    [Fact]
    public void Empty_message_shows_nothing_keeps_next_hidden_and_shows_continue()
    {
        Build([]);
        _h.Frames(5);
        Assert.Equal("", _label.Text);
        Assert.False(_next.ActiveSelf);
        Assert.True(_continue.ActiveSelf);
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void A_line_outside_the_box_changes_nothing_and_a_new_line_stops_the_typing_one()
    {
        Build(["AAAAAAAAAA", "BBBB"]);
        _h.Frames(3);
        _box.ShowDlgBar(7);
        _box.ShowDlgBar(-1);
        Assert.True(_h.Log.Contains("no line 7"));
        Assert.Equal("AAA", _label.Text);
        _box.ShowDlgBar(1);
        // Twenty frames would also finish the ten-letter line, so an old typing run that had not
        // been stopped would have shown up in the label.
        _h.Frames(20);
        Assert.Equal("BBBB", _label.Text);
        Assert.Equal("BBBB", _box.Complete_Text);
        Assert.True(_box.ReachEnd);
    }
}
