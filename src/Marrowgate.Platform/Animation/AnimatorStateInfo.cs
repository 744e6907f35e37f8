namespace Marrowgate.Platform.Animation;

/// <summary>
/// What an animator is playing: the state's name and tag, the clip length and the normalised
/// time (0 at entry, 1 at the end of the clip; looping states count up past 1, one per loop).
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, string Tag, float NormalizedTime, float Length, bool Loop)
{
    public static readonly AnimatorStateInfo None = new("", "", 0f, 0f, false);

    public bool IsName(string name) => Name.Length > 0 && string.Equals(Name, name, StringComparison.Ordinal);

    public bool IsTag(string tag) => Tag.Length > 0 && string.Equals(Tag, tag, StringComparison.Ordinal);

    public bool IsNone => Name.Length == 0;
}
