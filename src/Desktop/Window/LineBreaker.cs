namespace LimoStrike.Desktop.Window;

/// <summary>Measures a stretch of text in pixels.</summary>
internal interface ITextMeasure
{
    float Width(string text, int start, int end);
}

/// <summary>
/// Splits text into lines: at every newline, and (when a width is given) greedily at spaces so each line
/// fits. A single word longer than the line overflows rather than being cut. Lines are [start, end)
/// ranges into the string, trailing spaces trimmed, so nothing is allocated.
/// </summary>
internal static class LineBreaker
{
    public static void Break<TMeasure>(string text, float maxWidth, TMeasure measure, List<(int Start, int End)> lines)
        where TMeasure : ITextMeasure
    {
        lines.Clear();
        int lineStart = 0;
        while (true)
        {
            int newline = text.IndexOf('\n', lineStart);
            int paragraphEnd = newline < 0 ? text.Length : newline;
            Wrap(text, lineStart, paragraphEnd, maxWidth, measure, lines);
            if (newline < 0)
            {
                return;
            }
            lineStart = newline + 1;
        }
    }

    private static void Wrap<TMeasure>(string text, int start, int end, float maxWidth, TMeasure measure, List<(int, int)> lines)
        where TMeasure : ITextMeasure
    {
        if (float.IsPositiveInfinity(maxWidth) || measure.Width(text, start, TrimEnd(text, start, end)) <= maxWidth)
        {
            lines.Add((start, TrimEnd(text, start, end)));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int lastBreak = -1;
            int i = lineStart;
            while (i < end)
            {
                if (text[i] == ' ')
                {
                    if (measure.Width(text, lineStart, i) > maxWidth && lastBreak > lineStart)
                    {
                        break;
                    }
                    lastBreak = i;
                }
                i++;
            }
            int lineEnd;
            if (i >= end && measure.Width(text, lineStart, TrimEnd(text, lineStart, end)) <= maxWidth)
            {
                lineEnd = end;
            }
            else if (lastBreak > lineStart)
            {
                lineEnd = lastBreak;
            }
            else
            {
                lineEnd = i;
            }
            lines.Add((lineStart, TrimEnd(text, lineStart, lineEnd)));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r'))
        {
            end--;
        }
        return end;
    }
}
