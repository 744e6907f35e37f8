/*
 * Adds a random amount to the progress record when a collider tagged "Player" enters, then shows
 * the matching notice on the player controller. The index drawn in OnStart selects both the amount
 * and the text, so Amounts and TextOf must keep the same order. Payment comes before the
 * controller check, so a missing controller costs only the notice.
 */
using System.Collections;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Population;

/// <summary>A cash pick-up: the hero's touch pays one of five amounts, once, and shows its notice for 2 s.</summary>
public class MoneyHit : Behaviour
{
    public static readonly int[] Amounts = [23, 21, 11, 13, 18];

    public int rand;
    public GameControl? gc;

    [NotCopied] private bool _paid;

    protected override void OnStart()
    {
        // Indexes Amounts: a draw of 2 pays 11 and shows Text3.
        rand = Random.Range(0, 5);
        gc = GameControl.manager;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_paid || other.Tag != "Player") return;
        // Set before anything is paid, so a second collider of the hero entering cannot pay again.
        _paid = true;
        Destroy(SceneObject);
        if (Save.save is { } save) save.money += Amounts[rand];
        else Log.Warning($"MoneyHit on '{Name}': there is no progress record (Save.save); nothing is paid");
        if (gc is not { IsDestroyed: false } control)
        {
            Log.Warning($"MoneyHit on '{Name}': gc is not set (no player controller); no notice");
            Log.Info(Prefs.GetInt("money").ToString());
            return;
        }
        TextOf(control, rand)?.SetActive(true);
        Log.Info(Prefs.GetInt("money").ToString());
        // The notices belong to the controller: their hiding outlives this pick-up.
        control.StartSequence(HideNotices(control));
    }

    private static SceneObject? TextOf(GameControl c, int outcome) => outcome switch
    {
        0 => c.Text1,
        1 => c.Text2,
        2 => c.Text3,
        3 => c.Text4,
        _ => c.Text5,
    };

    private static IEnumerator HideNotices(GameControl c)
    {
        yield return Wait.Seconds(2f);
        // All five are hidden, whichever was shown, so a notice from another pick-up taken during
        // these 2 s is cut short too.
        c.Text1?.SetActive(false);
        c.Text2?.SetActive(false);
        c.Text3?.SetActive(false);
        c.Text4?.SetActive(false);
        c.Text5?.SetActive(false);
    }
}
