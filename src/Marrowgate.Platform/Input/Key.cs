namespace Marrowgate.Platform.Input;

/// <summary>Keyboard keys the game can read. Names for lookups by text are in <see cref="KeyNames"/>.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    BackQuote, Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Quote, Comma, Period, Slash,
}

/// <summary>Mouse buttons, numbered as the game reads them (0 left, 1 right, 2 middle).</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>
/// Key names used in game data ("escape", "f5", "left shift", "`"). Lookups ignore case.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> ByName = Build();

    /// <summary>Number of values of <see cref="Key"/>, for tables indexed by key.</summary>
    public static readonly int Count = Enum.GetValues<Key>().Length;

    public static bool TryParse(string name, out Key key) => ByName.TryGetValue(name, out key);

    /// <summary>The key of a name; an unknown name is a mistake in the calling code and throws.</summary>
    public static Key Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ByName.TryGetValue(name, out var key)
            ? key
            : throw new ArgumentException($"'{name}' is not a key name", nameof(name));
    }

    private static Dictionary<string, Key> Build()
    {
        var map = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        for (var k = Key.A; k <= Key.Z; k++) map[k.ToString().ToLowerInvariant()] = k;
        for (int d = 0; d <= 9; d++) map[d.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Digit0 + d;
        for (int f = 1; f <= 12; f++) map["f" + f.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.F1 + (f - 1);
        (string, Key)[] named =
        [
            ("space", Key.Space), ("return", Key.Return), ("enter", Key.Return), ("escape", Key.Escape),
            ("tab", Key.Tab), ("backspace", Key.Backspace), ("delete", Key.Delete), ("insert", Key.Insert),
            ("home", Key.Home), ("end", Key.End), ("page up", Key.PageUp), ("page down", Key.PageDown),
            ("left shift", Key.LeftShift), ("right shift", Key.RightShift),
            ("left ctrl", Key.LeftControl), ("right ctrl", Key.RightControl),
            ("left alt", Key.LeftAlt), ("right alt", Key.RightAlt),
            ("up", Key.Up), ("down", Key.Down), ("left", Key.Left), ("right", Key.Right),
            ("`", Key.BackQuote), ("-", Key.Minus), ("=", Key.Equals), ("[", Key.LeftBracket), ("]", Key.RightBracket),
            ("\\", Key.Backslash), (";", Key.Semicolon), ("'", Key.Quote), (",", Key.Comma), (".", Key.Period), ("/", Key.Slash),
        ];
        foreach (var (name, key) in named) map[name] = key;
        return map;
    }
}
