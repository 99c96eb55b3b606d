namespace Engine;

/// <summary>Measures text for layout. The desktop host installs one backed by its font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of plain text at a font size (canvas units).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
    /// <summary>Distance between two lines' tops at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>The current measurer; without a window an estimate of an average sans-serif font is used.</summary>
public static class TextMeasurer
{
    static ITextMeasurer current = new EstimateTextMeasurer();

    /// <summary>Bumped on every change so cached text layouts are made again.</summary>
    public static int Version { get; private set; }

    public static ITextMeasurer Current
    {
        get => current;
        set { current = value ?? new EstimateTextMeasurer(); Version++; }
    }
}

/// <summary>Per-character advance estimate (headless tests, before the window opens).</summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += Advance(text[i]);
        return w * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    static float Advance(char c) => c switch
    {
        ' ' => 0.28f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' or 'I' => 0.26f,
        'f' or 't' or 'r' or '(' or ')' => 0.36f,
        'm' or 'w' or 'M' or 'W' => 0.82f,
        >= 'A' and <= 'Z' => 0.64f,
        >= '0' and <= '9' => 0.56f,
        _ => 0.54f,
    };
}
