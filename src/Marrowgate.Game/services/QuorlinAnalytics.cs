/*
 * Turns game happenings into text and hands each one to the sinks in a fixed order: progression,
 * tracking, then event log. The class keeps no state of its own; every event method looks the
 * sinks up once and uses that one reference throughout. The tracking post is a separate static
 * call, so it is made even when the sinks are absent. QuorlinManager.FinishTracking initialises
 * the sinks, and the manager asks for the session end on pause and on quit, which goes to tracking
 * alone.
 */
using System.Globalization;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Services;

/// <summary>
/// Member names leave the program as text through ToString in NewAdEvent, so renaming one changes
/// the data that is sent.
/// </summary>
public enum AdAction { Undefined = 0, Clicked = 1, Show = 2, FailedShow = 3, RewardReceived = 4, Request = 5, Loaded = 6 }

public enum AdType { Undefined = 0, Video = 1, RewardedVideo = 2, Playable = 3, Interstitial = 4, OfferWall = 5, Banner = 6 }

public enum ProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

/// <summary>
/// Progression, design and ad events, fanned out to the three sinks: the progression-analytics
/// SDK, the publisher's tracking endpoint and the event-log analytics SDK (the last only once it
/// has started). Numbers travel in invariant culture. Without the publisher object nothing is sent.
/// </summary>
public static class QuorlinAnalytics
{
    public const string ProgressionEventName = "ga_progression";
    public const string DesignEventName = "ga_design";
    public const string SessionEndEventName = "ga_session_end";
    public const string EventLogDesignEvent = "DesignEvent";

    private static AnalyticsStandIns? Sinks => AnalyticsStandIns.Current;

    /// <summary>
    /// The switch on typeEvent is case-sensitive, so "start" ends in the error log and sends
    /// nothing. For "Complete", "3", "1", 250 the tracking text is "Complete;3;1;250" and the event
    /// log gets the level name "3;1".
    /// </summary>
    public static void NewProgressionEvent(string typeEvent, string level, string subLevel, int score)
    {
        level ??= "";
        subLevel ??= "";
        var sinks = Sinks;
        string levelName = level + ";" + subLevel;
        switch (typeEvent)
        {
            case "Start":
                // A start has no score: the caller's score is ignored here and in the tracking
                // text.
                sinks?.Progression.AddProgressionEvent(ProgressionStatusOf("Start").ToString(), level, subLevel, null);
                QuorlinTracking.NewEvent(ProgressionEventName, "Start;" + levelName);
                // The pattern also fails on null sinks, so the call inside needs no null check.
                if (sinks is { EventLog.IsInitialised: true })
                    sinks.EventLog.LogEvent(EventLogSink.LevelStart, (EventLogSink.LevelName, levelName));
                break;
            case "Complete":
            case "Fail":
                // A score of -1 means none and goes to the progression SDK as null, while the
                // tracking text below still carries "-1".
                sinks?.Progression.AddProgressionEvent(ProgressionStatusOf(typeEvent).ToString(), level, subLevel, score == -1 ? null : score);
                QuorlinTracking.NewEvent(ProgressionEventName, typeEvent + ";" + levelName + ";" + score.ToString(CultureInfo.InvariantCulture));
                if (sinks is { EventLog.IsInitialised: true })
                    sinks.EventLog.LogEvent(EventLogSink.LevelEnd + typeEvent, (EventLogSink.LevelName, levelName));
                break;
            default:
                Engine.CurrentOrNull?.Log.Error("typeEvent must set to either Start, Fail, Complete");
                break;
        }
    }

    /// <summary>The progression SDK adapter's reading of a status text: "complete", "fail", else Start (any case).</summary>
    public static ProgressionStatus ProgressionStatusOf(string? status) =>
        string.Equals(status, "complete", StringComparison.OrdinalIgnoreCase) ? ProgressionStatus.Complete
        : string.Equals(status, "fail", StringComparison.OrdinalIgnoreCase) ? ProgressionStatus.Fail
        : ProgressionStatus.Start;

    /// <summary>
    /// The value decides the shape: "12.5" goes to the progression SDK as a number, while "Open" or
    /// "NaN" is joined to the id, as in "Shop:Open". A null or empty value sends the id alone.
    /// </summary>
    public static void NewDesignEvent(string eventId, string eventValue)
    {
        eventId ??= "";
        var sinks = Sinks;
        if (!string.IsNullOrEmpty(eventValue))
        {
            // A value that is not a finite number travels as part of the id.
            if (double.TryParse(eventValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number))
                sinks?.Progression.AddDesignEvent(eventId, number);
            else
                sinks?.Progression.AddDesignEvent(eventId + ":" + eventValue);
            // Tracking gets the value as the caller wrote it, whether or not it parsed as a
            // number.
            QuorlinTracking.NewEvent(DesignEventName, eventId + ";" + eventValue);
            if (sinks is { EventLog.IsInitialised: true })
                sinks.EventLog.LogEvent(EventLogDesignEvent, (EventLogSink.Value, eventValue));
        }
        else
        {
            sinks?.Progression.AddDesignEvent(eventId);
            QuorlinTracking.NewEvent(DesignEventName, eventId);
            if (sinks is { EventLog.IsInitialised: true })
                sinks.EventLog.LogEvent(EventLogDesignEvent);
        }
    }

    /// <summary>
    /// The custom fields reach the progression SDK only; the other two sinks get just the value.
    /// The manager's "IDs" event with 0f is therefore tracked as "IDs;0".
    /// </summary>
    public static void NewDesignEvent(string eventId, Dictionary<string, object> customFields, float eventValue)
    {
        eventId ??= "";
        var sinks = Sinks;
        sinks?.Progression.AddDesignEvent(eventId, eventValue, customFields);
        QuorlinTracking.NewEvent(DesignEventName, eventId + ";" + eventValue.ToString(CultureInfo.InvariantCulture));
        if (sinks is { EventLog.IsInitialised: true })
            sinks.EventLog.LogEvent(EventLogDesignEvent, (EventLogSink.Value, (double)eventValue));
    }

    /// <summary>
    /// The tracking text puts the type before the action, for example "RewardedVideo;Show". The
    /// placement goes to the progression SDK only, with null sent as an empty string.
    /// </summary>
    public static void NewAdEvent(AdAction adAction, AdType adType, string placementName)
    {
        var sinks = Sinks;
        sinks?.Progression.AddAdEvent(adAction.ToString(), adType.ToString(), QuorlinMax.AdSdkName, placementName ?? "");
        QuorlinTracking.NewEvent(DesignEventName, adType + ";" + adAction);
        if (sinks is { EventLog.IsInitialised: true })
            sinks.EventLog.LogEvent(EventLogSink.AdImpression, (adAction.ToString(), adType.ToString()));
    }

    /// <summary>The app was paused or is quitting: the session's end, as whole Unix seconds.</summary>
    public static void SendSessionEnd() =>
        QuorlinTracking.NewEvent(SessionEndEventName,
            (Engine.CurrentOrNull?.App.WallClock ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
}
