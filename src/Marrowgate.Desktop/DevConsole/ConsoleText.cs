using System.Text;

namespace Marrowgate.Desktop.DevConsole;

/// <summary>Splits console input into commands and words; quotes and (x, y, z) groups stay whole.</summary>
internal static class ConsoleText
{
    /// <summary>Commands separated by ';' outside quotes, trimmed, empty ones dropped.</summary>
    public static List<string> SplitCommands(string text)
    {
        var commands = new List<string>();
        var current = new StringBuilder();
        bool quoted = false;
        foreach (char c in text)
        {
            if (c == '"') quoted = !quoted;
            if (c == ';' && !quoted)
            {
                Add();
                continue;
            }
            current.Append(c);
        }
        Add();
        return commands;

        void Add()
        {
            var s = current.ToString().Trim();
            if (s.Length > 0) commands.Add(s);
            current.Clear();
        }
    }

    /// <summary>
    /// Words separated by white space. "double quotes" make one word (without the quotes);
    /// a parenthesised group such as (1, 2, 3) is one word with its parentheses.
    /// </summary>
    public static bool TryTokenize(string line, out List<string> words, out string error)
    {
        words = new List<string>();
        error = "";
        var current = new StringBuilder();
        bool inWord = false, quoted = false;
        int depth = 0;
        foreach (char c in line)
        {
            if (quoted)
            {
                if (c == '"') quoted = false;
                else current.Append(c);
                continue;
            }
            if (c == '"' && depth == 0)
            {
                quoted = true;
                inWord = true;
                continue;
            }
            if (c == '(') depth++;
            if (c == ')') depth = Math.Max(0, depth - 1);
            if (char.IsWhiteSpace(c) && depth == 0)
            {
                if (inWord) words.Add(current.ToString());
                current.Clear();
                inWord = false;
                continue;
            }
            current.Append(c);
            inWord = true;
        }
        if (quoted)
        {
            error = "a quote is not closed";
            return false;
        }
        if (depth > 0)
        {
            error = "a parenthesis is not closed";
            return false;
        }
        if (inWord) words.Add(current.ToString());
        return true;
    }
}
