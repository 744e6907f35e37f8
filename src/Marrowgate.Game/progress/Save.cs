using System.Collections;
using System.Globalization;
using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Progress;

/// <summary>
/// The progress record: cash, gems, vehicle and mission flags and the mission count. Other parts
/// change the fields directly through <see cref="save"/>; the record writes every value back to the
/// settings store and flushes it each frame, and also on pause, on quit and when it goes away, so a
/// change made just before the game closes is kept.
/// </summary>
public class Save : Behaviour
{
    /// <summary>How far right the progress marker travels over the first 15 missions.</summary>
    public const float MarkerTravel = 396f;
    public const int MissionsToFullMarker = 15;
    public const string MoneyFormat = "#,##0";

    public static Save? save { get => GameContext.Current.Save; set => GameContext.Current.Save = value; }

    public int money;
    public int gem;
    public int ind1;
    public int ind2;
    public int ind3;
    public int ind4;
    public int ind5;
    public TextLabel? money_text;
    public TextLabel? gem_text;
    public bool ind_panel;
    public SceneObject? no_reward_panel;
    public bool reset_all;
    public int mis1, mis2, mis3, mis4, mis5, mis6, mis7, mis8, mis9, mis10, mis11, mis12, mis13, mis14, mis15, mis16, mis17, mis19, mis18;
    public float xcord;
    public float ycord;
    public int mission_int;
    public TextLabel? mission_text;
    public SceneObject? mission_image;

    private readonly MissingReference _missing = new();
    private int _seenMoney, _seenGem;

    protected override void OnCreate()
    {
        save = this;
        ind1 = Prefs.GetInt("ind1");
        ind2 = Prefs.GetInt("ind2");
        ind3 = Prefs.GetInt("ind3");
        ind4 = Prefs.GetInt("ind4");
        ind5 = Prefs.GetInt("ind5");
        for (int n = 1; n <= 19; n++) Mission(n) = Prefs.GetInt(MissionKey(n));
        mission_int = Prefs.GetInt("mission");
        money = Prefs.GetInt("money");
        gem = Prefs.GetInt("gem");
        _seenMoney = money;
        _seenGem = gem;
        if (_missing.Check(this, no_reward_panel, nameof(no_reward_panel))) no_reward_panel!.SetActive(false);
    }

    /// <summary>The notice shown while progress cannot be written to disk.</summary>
    public const string NotSavedText = "Progress could not be saved";

    /// <summary>Shown while a write of the data folder keeps failing; made beside the cash counter.</summary>
    public TextLabel? not_saved_notice;

    protected override void OnStart()
    {
        not_saved_notice ??= MakeNotSavedNotice();
        if (!_missing.Check(this, mission_image, nameof(mission_image))) return;
        xcord = MarkerX(mission_image!);
        ycord = xcord + MarkerTravel;
        PlaceMarker();
    }

    protected override void OnUpdate()
    {
        if (reset_all)
        {
            mission_int = money = gem = 0;
            ind1 = ind2 = ind3 = ind4 = ind5 = 0;
            for (int n = 1; n <= 19; n++) Mission(n) = 0;
            reset_all = false;
        }
        Saturate();
        WriteInts();
        if (_missing.Check(this, money_text, nameof(money_text))) money_text!.Text = FormatMoney(money, CultureInfo.CurrentCulture);
        if (_missing.Check(this, gem_text, nameof(gem_text))) gem_text!.Text = gem.ToString(CultureInfo.CurrentCulture);
        if (_missing.Check(this, mission_text, nameof(mission_text))) mission_text!.Text = mission_int.ToString(CultureInfo.CurrentCulture);
        WriteMoney();
        Prefs.Flush();
        if (not_saved_notice is { } notice)
        {
            bool failing = Engine.Writes.AnyFailing;
            if (notice.SceneObject.ActiveSelf != failing) notice.SceneObject.SetActive(failing);
        }
    }

    // A small line at the top of the HUD canvas; none without a cash counter to find it by.
    private TextLabel? MakeNotSavedNotice()
    {
        var canvas = money_text?.SceneObject;
        while (canvas is not null && canvas.Get<Canvas>() is null) canvas = canvas.Parent;
        if (canvas is null) return null;
        var o = canvas.CreateChild("Not Saved Notice");
        var rect = o.Add<UiRect>();
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(520f, 36f);
        rect.AnchoredPosition = new Vector2(0f, -40f);
        var label = o.Add<TextLabel>(t =>
        {
            t.Text = NotSavedText;
            t.FontSize = 24f;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = new Platform.Rendering.Color(1f, 0.45f, 0.35f);
            t.RaycastTarget = false;
        });
        o.SetActive(false);
        return label;
    }

    // The last frame's write may be a whole frame old: a change made between frames (a console
    // call, a button pressed just before closing) would be lost without these.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) WriteAndFlush();
    }

    protected override void OnApplicationQuit() => WriteAndFlush();

    protected override void OnDestroyed()
    {
        WriteAndFlush();
        if (save == this) save = null;
    }

    /// <summary>Cash as the HUD shows it: digit groups of three in the given culture, no decimals.</summary>
    public static string FormatMoney(int amount, CultureInfo culture) => amount.ToString(MoneyFormat, culture);

    // ---- Operations ------------------------------------------------------------------------

    public void slid() => PlaceMarker();

    public void RewardSucces()
    {
        money += 10000;
        PlaySound();
        Pulse(money_text, nameof(money_text));
    }

    public void RewardUnsucces()
    {
        if (!_missing.Check(this, no_reward_panel, nameof(no_reward_panel))) return;
        no_reward_panel!.SetActive(true);
        StartSequence(pan());
    }

    public void plus_money_gem()
    {
        Pulse(money_text, nameof(money_text));
        Pulse(gem_text, nameof(gem_text));
    }

    public void plus_gem()
    {
        PlaySound();
        Pulse(gem_text, nameof(gem_text));
    }

    private IEnumerator pan()
    {
        yield return Wait.Seconds(1f);
        no_reward_panel?.SetActive(false);
    }

    // ---- Helpers -----------------------------------------------------------------------------

    /// <summary>The stored key of mission flag <paramref name="n"/>.</summary>
    public static string MissionKey(int n) => "mis" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Mission flag <paramref name="n"/> (1…19) by number.</summary>
    public ref int Mission(int n)
    {
        switch (n)
        {
            case 1: return ref mis1;
            case 2: return ref mis2;
            case 3: return ref mis3;
            case 4: return ref mis4;
            case 5: return ref mis5;
            case 6: return ref mis6;
            case 7: return ref mis7;
            case 8: return ref mis8;
            case 9: return ref mis9;
            case 10: return ref mis10;
            case 11: return ref mis11;
            case 12: return ref mis12;
            case 13: return ref mis13;
            case 14: return ref mis14;
            case 15: return ref mis15;
            case 16: return ref mis16;
            case 17: return ref mis17;
            case 18: return ref mis18;
            case 19: return ref mis19;
            default: throw new ArgumentOutOfRangeException(nameof(n), n, "missions are numbered 1 to 19");
        }
    }

    private void WriteInts()
    {
        var store = Prefs;
        store.SetInt("ind1", ind1);
        store.SetInt("ind2", ind2);
        store.SetInt("ind3", ind3);
        store.SetInt("ind4", ind4);
        store.SetInt("ind5", ind5);
        for (int n = 1; n <= 19; n++) store.SetInt(MissionKey(n), Mission(n));
        store.SetInt("mission", mission_int);
    }

    private void WriteMoney()
    {
        Saturate();
        Prefs.SetInt("money", money);
        Prefs.SetInt("gem", gem);
    }

    private void WriteAndFlush()
    {
        WriteInts();
        WriteMoney();
        Prefs.Flush();
    }

    // Cash and gems are changed in place all over the game (money += reward). A sum past the
    // largest integer wraps to a huge negative; the jump gives it away, because a real change of
    // one step is never larger than int.MaxValue: such a value is put back at the end it ran past.
    private void Saturate()
    {
        money = Saturated(_seenMoney, money);
        gem = Saturated(_seenGem, gem);
        _seenMoney = money;
        _seenGem = gem;
    }

    /// <summary>The value a change from <paramref name="before"/> meant, when it wrapped past an end of the integers.</summary>
    public static int Saturated(int before, int after)
    {
        long step = (long)after - before;
        if (step < -int.MaxValue && before > 0) return int.MaxValue;
        if (step > int.MaxValue && before < 0) return int.MinValue;
        return after;
    }

    /// <summary>
    /// Sets the field behind a stored key (money, gem, ind1…ind5, mis1…mis19, mission), so a value
    /// set in the store from outside is not put back by the next frame's write. False for other keys.
    /// </summary>
    public bool SetStoredValue(string key, int value)
    {
        switch (key)
        {
            case "money": money = _seenMoney = value; return true;
            case "gem": gem = _seenGem = value; return true;
            case "mission": mission_int = value; return true;
            case "ind1": ind1 = value; return true;
            case "ind2": ind2 = value; return true;
            case "ind3": ind3 = value; return true;
            case "ind4": ind4 = value; return true;
            case "ind5": ind5 = value; return true;
        }
        if (key.StartsWith("mis", StringComparison.Ordinal) && int.TryParse(key.AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            && n is >= 1 and <= 19 && MissionKey(n) == key)
        {
            Mission(n) = value;
            return true;
        }
        return false;
    }

    private void PlaceMarker()
    {
        if (!_missing.Check(this, mission_image, nameof(mission_image))) return;
        float t = Math.Clamp(mission_int / (float)MissionsToFullMarker, 0f, 1f);
        SetMarkerX(mission_image!, xcord + (ycord - xcord) * t);
    }

    // A UI object is placed by its rectangle's anchored position; anything else by its local position.
    private static float MarkerX(SceneObject marker) =>
        marker.Get<UiRect>() is { } rect ? rect.AnchoredPosition.X : marker.LocalPosition.X;

    private static void SetMarkerX(SceneObject marker, float x)
    {
        var local = marker.LocalPosition;
        if (marker.Get<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
            marker.LocalPosition = local with { Z = 0f };
        }
        else
        {
            marker.LocalPosition = new Vector3(x, local.Y, 0f);
        }
    }

    private void PlaySound()
    {
        var source = Get<AudioSource>();
        if (_missing.Check(this, source, "audio source")) source!.Play();
    }

    private void Pulse(TextLabel? label, string field)
    {
        if (!_missing.Check(this, label, field)) return;
        label!.SceneObject.Get<Animator>()?.SetTrigger("play");
    }
}
