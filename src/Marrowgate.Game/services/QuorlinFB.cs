/*
 * Starts the social SDK, forwards sharing, invitations, login and profile queries to it, and opens
 * the publisher's profiles in the browser. QuorlinManager.FinishTracking calls Start once
 * analytics and tracking have been initialised, because the links and invitations send design
 * events through QuorlinAnalytics. Nothing is cached here: the engine and the social layer are
 * looked up at each use, and without a social layer a request is dropped and its callback is not
 * called. SocialButton binds the two profile links to the settings page.
 */
using System.Text.Json;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Services;

/// <summary>The social SDK's start-up and the social links. Replies are logged by outcome and member names only: they carry tokens and addresses.</summary>
public static class QuorlinFB
{
    // The publisher's profiles, opened in the browser.
    public const string PhotoProfileAddress = "https://social.marrowgate.example/photos/marrowgate5";
    public const string PostsProfileAddress = "https://social.marrowgate.example/posts/marrowgate5";
    public const string GiftMessage = "Here is a free gift!";
    public static readonly string[] LoginPermissions = ["public_profile", "email"];

    private static Engine? Current => Engine.CurrentOrNull;

    public static void Start()
    {
        Current?.Log.Info("Initializing the social SDK");
        var settings = QuorlinSettings.Load();
        if (!settings.useSocialSdk || SocialStandIn.Current is not { } social) return;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        // The outcome arrives through this callback, so app activation has to wait for it. Current
        // is read again inside, so a failure is logged to the engine running at that moment.
        social.Init(settings.socialAppId, "en_US", ok =>
        {
            if (ok) social.ActivateApp();
            else Current?.Log.Warning("Failed to Initialize the social SDK");
        });
    }

    public static void ShareOnFB(Action<SocialResult>? callback, string link) =>
        SocialStandIn.Current?.Share(link ?? "", "", "", callback);

    /// <summary>
    /// The design event goes first and does not depend on the request, so it counts the opening
    /// even when no social layer exists. With the flag false the filter is null instead of
    /// "app_users".
    /// </summary>
    public static void RecommandApp(Action<SocialResult>? callback, bool OnlyForFriendsWhoPlay)
    {
        QuorlinAnalytics.NewDesignEvent("FBRecommandToAfriend", "Open");
        SocialStandIn.Current?.AppRequest(GiftMessage, OnlyForFriendsWhoPlay ? "app_users" : null, callback);
    }

    /// <summary>
    /// The empty value makes NewDesignEvent send the id alone. The event goes out even when no
    /// engine is there to open the address.
    /// </summary>
    public static void LinkToInstagram()
    {
        Current?.App.OpenAddress(PhotoProfileAddress);
        QuorlinAnalytics.NewDesignEvent("InstagramButton", "");
    }

    public static void LinkToTwitter()
    {
        Current?.App.OpenAddress(PostsProfileAddress);
        QuorlinAnalytics.NewDesignEvent("TwitterButton", "");
    }

    /// <summary>
    /// Does nothing when the player is already logged in, and the callback is not called then, so a
    /// caller must not wait for it.
    /// </summary>
    public static void LogInFB(Action<SocialResult>? callback)
    {
        if (SocialStandIn.Current is { IsLoggedIn: false } social) social.LogInWithPublishPermissions(LoginPermissions, callback);
    }

    /// <summary>
    /// The reply holds the player's name and email, so log it through printAll rather than as raw
    /// text.
    /// </summary>
    public static void QueryProfile(Action<SocialResult>? callback) => SocialStandIn.Current?.GraphGet("/me?fields=id,name,email", callback);

    /// <summary>Logs how a social request ended: the outcome, and for a JSON reply its top-level member names only.</summary>
    public static void printAll(SocialResult result)
    {
        var log = Current?.Log;
        if (log is null) return;
        // The checks run in order of precedence: an error hides a cancellation, and a cancellation
        // hides an empty reply.
        if (!string.IsNullOrEmpty(result.Error)) { log.Info("Error - Check log for details"); return; }
        if (result.Cancelled) { log.Info("Cancelled - Check log for details"); return; }
        if (string.IsNullOrEmpty(result.RawResult)) { log.Info("Empty Response"); return; }
        try
        {
            // Parsing comes before the success line, so malformed JSON throws first and is logged
            // only as an error.
            using var doc = JsonDocument.Parse(result.RawResult);
            log.Info("Success - Check log for details");
            // A reply of {"id":"7","name":"x"} logs "id, name"; one that is not an object logs
            // only its kind, such as "Array".
            var names = doc.RootElement.ValueKind == JsonValueKind.Object
                ? string.Join(", ", doc.RootElement.EnumerateObject().Select(p => p.Name))
                : doc.RootElement.ValueKind.ToString();
            log.Info("reply members: " + names);
        }
        catch (JsonException) { log.Info("Error - Check log for details"); }
    }
}

/// <summary>The settings page's social buttons: each press sends its design event twice (once in the link, once here).</summary>
public class SocialButton : Behaviour
{
    public void LinkInsta()
    {
        QuorlinFB.LinkToInstagram();
        QuorlinAnalytics.NewDesignEvent("InstagramButton", "");
    }

    public void LinkTwitter()
    {
        QuorlinFB.LinkToTwitter();
        QuorlinAnalytics.NewDesignEvent("TwitterButton", "");
    }
}
