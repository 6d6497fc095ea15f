/*
 * Parses the processor and interaction text of bindings for InputProcessor.CreateAll and
 * InputInteraction.TryCreate. TryParse checks only the syntax; the callers match the names and
 * pull out the arguments they know with Take. Because Take removes what it returns, whatever is
 * left in an entry's Args is an argument the caller rejects as unknown.
 */
using System.Globalization;

namespace Corvane.Input;

/// <summary>Reads lists such as "AxisDeadzone(min=0.1,max=1),Clamp" into names with numeric arguments.</summary>
internal static class InputParameters
{
    internal readonly record struct Entry(string Name, Dictionary<string, float> Args);

    /// <summary>Splits <paramref name="text"/> into entries; false with <paramref name="error"/> set when it is malformed.</summary>
    public static bool TryParse(string? text, out List<Entry> entries, out string error)
    {
        entries = [];
        error = "";
        // Null or blank text is valid and gives no entries, so callers read it as nothing to
        // apply.
        if (string.IsNullOrWhiteSpace(text)) return true;
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('(', i);
            int comma = text.IndexOf(',', i);
            // A parenthesis belongs to this name only if it comes before the next comma: in
            // "Clamp,AxisDeadzone(min=0.1)" the comma is at 5 and the parenthesis at 18, so Clamp
            // has no arguments.
            bool hasArgs = open >= 0 && (comma < 0 || open < comma);
            int nameEnd = hasArgs ? open : comma < 0 ? text.Length : comma;
            string name = text[i..nameEnd].Trim();
            if (name.Length == 0) { error = $"an empty name in '{text}'"; return false; }
            var args = new Dictionary<string, float>(StringComparer.OrdinalIgnoreCase);
            i = nameEnd;
            if (hasArgs)
            {
                int close = text.IndexOf(')', open);
                if (close < 0) { error = $"a missing ')' in '{text}'"; return false; }
                foreach (var pair in text[(open + 1)..close].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    int eq = pair.IndexOf('=');
                    // NumberStyles.Float also parses NaN and infinities, hence the finite check.
                    if (eq <= 0 || !float.TryParse(pair[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                    { error = $"the argument '{pair}' in '{text}' is not NAME=NUMBER"; return false; }
                    // A repeated argument, compared ignoring case, overwrites the earlier one.
                    args[pair[..eq].Trim()] = v;
                }
                i = close + 1;
            }
            entries.Add(new Entry(name, args));
            while (i < text.Length && (text[i] == ',' || char.IsWhiteSpace(text[i]))) i++;
        }
        return true;
    }

    /// <summary>Takes the argument <paramref name="key"/> out of <paramref name="args"/>, or <paramref name="fallback"/>.</summary>
    public static float Take(Dictionary<string, float> args, string key, float fallback) =>
        args.Remove(key, out float v) ? v : fallback;
}
