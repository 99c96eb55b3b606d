/*
 * Turns marked-up text into plain text plus colour runs whose positions count characters of that
 * plain text. Parse scans the source once and hands each bracketed stretch to TryTag, which
 * updates a stack of open colours and leaves reading a colour value to TryColor. A run ends where
 * the top of the stack changes colour, so runs follow one another without gaps. The builder and
 * stack are reused per thread, so Parse empties both before scanning.
 */
using System.Text;

namespace Engine;

/// <summary>A stretch of the plain text drawn in one colour (null: the text's own colour).</summary>
public readonly record struct RichRun(int Start, int Length, Color? Color);

/// <summary>
/// Parses the little markup texts use: &lt;color=#RRGGBB&gt;...&lt;/color&gt; (also #RRGGBBAA, quoted values
/// and a few colour names), nesting allowed; &lt;b&gt; and &lt;i&gt; are accepted and dropped. Anything that is
/// not a well-formed tag stays in the text as written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// No initialiser here: it would run on one thread only, so Parse creates both on each thread's
    /// first use.
    /// </summary>
    [ThreadStatic] static StringBuilder? sb;
    [ThreadStatic] static List<Color>? stack;

    /// <summary>Fills <paramref name="runs"/> (cleared first) and returns the text without tags.</summary>
    public static string Parse(string source, List<RichRun> runs)
    {
        runs.Clear();
        // Null or empty source leaves no runs, unlike a source made only of tags, which yields one
        // run of length 0.
        if (string.IsNullOrEmpty(source)) return "";
        if (source.IndexOf('<') < 0)
        {
            runs.Add(new RichRun(0, source.Length, null));
            return source;
        }
        var b = sb ??= new StringBuilder();
        var colors = stack ??= new List<Color>();
        b.Clear();
        colors.Clear();
        int runStart = 0;
        Color? current = null;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<')
            {
                int close = source.IndexOf('>', i + 1);
                // A rejected tag gives up only its '<', and scanning resumes at the next
                // character. In "1 < 2 <b>x" the first '<' pairs with the far '>' and fails, yet
                // the later <b> is still found, giving "1 < 2 x".
                if (close > i && TryTag(source.AsSpan(i + 1, close - i - 1), colors, out bool changed))
                {
                    if (changed)
                    {
                        Color? next = colors.Count > 0 ? colors[^1] : null;
                        if (next != current)
                        {
                            // "a<color=red>b</color>c" gives (0,1,null), (1,1,red), (2,1,null);
                            // the length check avoids an empty run when tags touch.
                            if (b.Length > runStart) runs.Add(new RichRun(runStart, b.Length - runStart, current));
                            runStart = b.Length;
                            current = next;
                        }
                    }
                    i = close + 1;
                    continue;
                }
            }
            b.Append(c);
            i++;
        }
        if (b.Length > runStart || runs.Count == 0) runs.Add(new RichRun(runStart, b.Length - runStart, current));
        return b.ToString();
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string source) => Parse(source, new List<RichRun>());

    static bool TryTag(ReadOnlySpan<char> tag, List<Color> colors, out bool changed)
    {
        changed = false;
        tag = tag.Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
            return true;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with nothing open is still accepted, so it vanishes from the text.
            if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
            changed = true;
            return true;
        }
        if (!tag.StartsWith("color", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[5..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        var value = rest[1..].Trim();
        // Only a matching pair of quotes is removed; the length check keeps a lone quote from
        // being sliced as a pair.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (!TryColor(value, out var color)) return false;
        colors.Add(color);
        changed = true;
        return true;
    }

    static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHtml(value.ToString(), out color);
        color = Color.White;
        switch (value.ToString().ToLowerInvariant())
        {
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "yellow": color = Color.Yellow; return true;
            case "orange": color = new Color(1f, 0.65f, 0f); return true;
            case "grey": case "gray": color = Color.Gray; return true;
            default: return false;
        }
    }
}
