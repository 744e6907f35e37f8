/*
 * Turns the JSON reply to a remote tuning question into a checked value. The work happens in the
 * Answer constructor: it logs the text, parses it, compares the name with the question's, replaces
 * a value that is not allowed with the default, reports the result to analytics and then invokes
 * the question's callback. The callback must therefore be set on the question before the answer is
 * constructed.
 */
using System.Globalization;
using System.Text.Json;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Services;

/// <summary>A remote tuning question: its name, allowed values (a list, or a range start ≤ v &lt; length) and default.</summary>
public sealed class TuningQuestion
{
    public string Name = "";
    public List<object?>? ListAlternatives;
    /// <summary>
    /// The second number is an exclusive upper bound, not a count: (5, 10) accepts 5 and 9.5 but
    /// not 10.
    /// </summary>
    public (int start, int length)? RangeAlternatives;
    public object? DefaultValue;
    public Action<Answer>? Callback;
}

/// <summary>An answer to a tuning question. One for another question, or not JSON, is logged and ignored.</summary>
public sealed class Answer
{
    public const int LoggedJsonLength = 200;

    public string name = "";
    public object? value;

    /// <summary>
    /// On each early return the callback is not invoked and value stays null; after a name
    /// mismatch, name still holds the name received.
    /// </summary>
    public Answer(string? json, TuningQuestion? question)
    {
        if (json is null || question is null) return;
        var log = Engine.CurrentOrNull?.Log;
        log?.Info("Answer : " + Printable(json));
        try
        {
            using var doc = JsonDocument.Parse(json);
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // a non-object, which the catch below does not handle.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
            {
                log?.Warning("Answer: no \"name\"; ignored");
                return;
            }
            name = n.GetString() ?? "";
            if (name != question.Name) return;
            value = doc.RootElement.TryGetProperty("value", out var v) ? Plain(v) : null;
        }
        catch (JsonException)
        {
            log?.Warning("Answer: not JSON; ignored");
            return;
        }
        // A missing value arrives here as null and so gets the default too, unless the list itself
        // contains null. The default is not checked.
        if (!CheckValues(question)) value = question.DefaultValue;
        QuorlinAnalytics.NewDesignEvent("QuorlinTune", name + ":" + Text(value));
        question.Callback?.Invoke(this);
    }

    /// <summary>With a list, the value must be in it (numbers by value); without, only a number start ≤ v &lt; length passes.</summary>
    public bool CheckValues(TuningQuestion question)
    {
        // A list takes precedence when both kinds of alternatives are set.
        if (question.ListAlternatives is { } list) return list.Any(a => SameValue(a, value));
        if (question.RangeAlternatives is { } range && AsNumber(value) is { } d) return range.start <= d && d < range.length;
        return false;
    }

    /// <summary>
    /// Parsed numbers are doubles, so a listed int 3 would fail Equals against 3.0; comparing as
    /// doubles makes them match.
    /// </summary>
    private static bool SameValue(object? a, object? b) =>
        AsNumber(a) is { } x && AsNumber(b) is { } y ? x == y : Equals(a, b);

    private static double? AsNumber(object? o) => o switch
    {
        int i => i, long l => l, float f => f, double d => d, decimal m => (double)m, short s => s, byte by => by,
        _ => null,
    };

    private static object? Plain(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => null,
        _ => e.GetRawText(),
    };

    /// <summary>
    /// Invariant formatting keeps the reported text the same on every machine, such as 0.5 and not
    /// 0,5.
    /// </summary>
    private static string Text(object? v) => v switch
    {
        null => "",
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <summary>
    /// Keeps the entry on one line. Backslashes are doubled first, or those added for line breaks
    /// would be doubled too. Cutting comes before escaping, so the result can exceed 200
    /// characters.
    /// </summary>
    private static string Printable(string json)
    {
        var cut = json.Length > LoggedJsonLength ? json[..LoggedJsonLength] : json;
        return cut.Replace("\\", "\\\\").Replace("\r", "\\r").Replace("\n", "\\n");
    }
}
