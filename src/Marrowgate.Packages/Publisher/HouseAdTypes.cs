namespace Marrowgate.Packages.Publisher;

/// <summary>What the house ads do when asked to load or show, picked by a stored setting for testing by hand.</summary>
public enum HouseAdMode
{
    /// <summary>Every load fills; shows display.</summary>
    Fill,
    /// <summary>Loads end with the no-fill code.</summary>
    NoFill,
    /// <summary>Loads end with a network error.</summary>
    FailedLoad,
    /// <summary>Loads fill, but full-screen shows fail to display.</summary>
    FailedDisplay,
    /// <summary>Loads fill, but a full-screen show request raises an error.</summary>
    ThrowingShow,
}

public enum AdFormat { Interstitial, Rewarded, Banner, MRec }

public enum AdViewPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>Whether the privacy rules of the player's region ask for a consent dialog.</summary>
public enum ConsentDialogState { Unknown, Applies, DoesNotApply }

/// <summary>The error a show request raises in <see cref="HouseAdMode.ThrowingShow"/>.</summary>
public sealed class HouseAdShowException(string message) : InvalidOperationException(message);

/// <summary>The callbacks of one kind of ad unit; each carries the unit id.</summary>
public sealed class AdUnitEvents
{
    public event Action<string>? Loaded;
    public event Action<string, int>? LoadFailed;
    public event Action<string>? Displayed;
    public event Action<string, int>? DisplayFailed;
    public event Action<string>? Clicked;
    public event Action<string>? Hidden;
    public event Action<string>? RewardReceived;
    public event Action<string>? Expanded;

    internal void RaiseLoaded(string id) => Loaded?.Invoke(id);
    internal void RaiseLoadFailed(string id, int code) => LoadFailed?.Invoke(id, code);
    internal void RaiseDisplayed(string id) => Displayed?.Invoke(id);
    internal void RaiseDisplayFailed(string id, int code) => DisplayFailed?.Invoke(id, code);
    internal void RaiseClicked(string id) => Clicked?.Invoke(id);
    internal void RaiseHidden(string id) => Hidden?.Invoke(id);
    internal void RaiseRewardReceived(string id) => RewardReceived?.Invoke(id);
    internal void RaiseExpanded(string id) => Expanded?.Invoke(id);
}
