namespace CouchMonsters.Engine;

/// <summary>One line of a laid-out text: where it starts in the content, how many characters, its width in pixels.</summary>
internal readonly record struct LineSpan(int Start, int Length, float Width);

/// <summary>Breaks text into lines: at '\n' always, and with wrapping on at the last space that fits (a word
/// longer than the width, or a run of CJK text without spaces, is broken between characters, never right before a
/// closing mark such as "。" or "、", which takes the character before it to the next line). Trailing spaces of a
/// wrapped line take no width.</summary>
internal static class TextLayout
{
    /// <summary>Breaks <paramref name="text"/> into <paramref name="lines"/>; true when a word of a script written with spaces had to be cut.</summary>
    public static bool Break(string text, Font font, float size, bool wrap, float width, List<LineSpan> lines)
    {
        bool cutWord = false;
        lines.Clear();
        int lineStart = 0;
        float lineWidth = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int at = i;
            char c = text[i];
            if (c == '\n')
            {
                lines.Add(new LineSpan(lineStart, i - lineStart, lineWidth));
                lineStart = i + 1;
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }
            float advance = font.Advance(Font.CodepointAt(text, ref i), size);
            if (wrap && c != ' ' && lineWidth + advance > width && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(new LineSpan(lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    lineWidth = font.Measure(text.AsSpan(lineStart, at - lineStart), size);
                }
                else if (at > lineStart)
                {
                    int cut = at;
                    if (NoLineStart(c) && cut - 1 > lineStart && !char.IsSurrogate(text[cut - 1])) cut--;
                    cutWord |= InSpacedWord(text[cut - 1]) && InSpacedWord(text[cut]);
                    float before = cut == at ? lineWidth : font.Measure(text.AsSpan(lineStart, cut - lineStart), size);
                    lines.Add(new LineSpan(lineStart, cut - lineStart, before));
                    lineStart = cut;
                    lineWidth = cut == at ? 0 : font.Measure(text.AsSpan(cut, at - cut), size);
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = at;
                widthAtSpace = lineWidth;
            }
            lineWidth += advance;
        }
        lines.Add(new LineSpan(lineStart, text.Length - lineStart, lineWidth));
        return cutWord;
    }

    // Letters of the scripts that put spaces between words (Latin, Cyrillic, Greek...): a line may not end inside
    // such a word unless nothing else fits. CJK text breaks between any two characters.
    private static bool InSpacedWord(char c) => c < '\u2E80' && (char.IsLetterOrDigit(c) || c == '\'' || c == '-');

    // Marks that close a phrase: a line never starts with one.
    private static bool NoLineStart(char c) => c switch
    {
        '。' or '、' or '，' or '．' or '！' or '？' or '：' or '；' or '」' or '』' or '）' or '】' or 'ー' or 'ッ' or 'ゃ' or 'ゅ' or 'ょ' or 'っ' => true,
        '.' or ',' or '!' or '?' or ':' or ';' or ')' => true,
        _ => false,
    };

    public static float WidestLine(List<LineSpan> lines)
    {
        float w = 0;
        for (int i = 0; i < lines.Count; i++) w = MathF.Max(w, lines[i].Width);
        return w;
    }
}
