using System.Collections;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Missions.Story;

/// <summary>
/// The dialogue box: types each line into its label one character per step, shows the next
/// control once the line is complete, and the continue control past the last line.
/// </summary>
public class TextDelay : Behaviour
{
    public const string DefaultLine = "DURID : HEY DUDE ! WHATS UP ?";

    public string[] message = [];
    public TextLabel? DlgBar_Text;
    public string Complete_Text = "";
    public char[] CharText = [];
    public float TimePause = 0.0001f;
    public SceneObject? nextbtn;
    public SceneObject? continuebtn;
    public int btnValue;
    public bool ReachEnd;
    public bool MIS17;
    public bool MIS19;
    public string messege2 = DefaultLine;
    [NotCopied] public Mission17? mis17;

    [NotCopied] private Sequence? _typing;

    protected override void OnStart()
    {
        if (message.Length == 0)
        {
            // Nothing to say: an empty box the player leaves by its continue control.
            Log.Warning($"TextDelay on '{Name}': message has no lines; the box stays empty");
            if (DlgBar_Text is { } label) label.Text = "";
            nextbtn?.SetActive(false);
            continuebtn?.SetActive(true);
        }
        else ShowDlgBar(0);
        mis17 = Engine.FindFirst<Mission17>();
    }

    public void ShowDlgBar(int num)
    {
        if (num < 0 || num >= message.Length)
        {
            Log.Warning($"TextDelay on '{Name}': no line {num} in message ({message.Length} lines); nothing changed");
            return;
        }
        // A new line stops the one being typed, so characters of two lines never interleave.
        StopSequence(_typing);
        messege2 = message[num] ?? "";
        CharText = messege2.ToCharArray();
        Complete_Text = "";
        if (DlgBar_Text is { } label)
        {
            label.Text = "";
            label.Enabled = true;
        }
        _typing = StartSequence(Typing(CharText));
    }

    private IEnumerator Typing(char[] chars)
    {
        for (int i = 0; ; i++)
        {
            if (i > chars.Length) yield break;
            ReachEnd = false;
            if (i < chars.Length)
            {
                Complete_Text += chars[i];
                if (DlgBar_Text is { } label) label.Text = Complete_Text;
            }
            if (i == chars.Length) ReachEnd = true;
            yield return Wait.Seconds(TimePause);
        }
    }

    protected override void OnUpdate()
    {
        if (nextbtn is null) return;
        bool hiddenHere = (MIS19 && btnValue == 6) || (MIS17 && btnValue == 4);
        bool show = ReachEnd && !hiddenHere;
        if (nextbtn.ActiveSelf != show) nextbtn.SetActive(show);
    }

    public void Next()
    {
        btnValue += 1;
        if (btnValue < message.Length)
        {
            Log.Info("hello");
            ShowDlgBar(btnValue);
        }
        else
        {
            nextbtn?.SetActive(false);
            continuebtn?.SetActive(true);
        }
        // Robin nods along with every line, also in the other box while his mission is in the scene.
        if (mis17 is { IsDestroyed: false } robin) robin.start_RobinAnim();
    }
}
