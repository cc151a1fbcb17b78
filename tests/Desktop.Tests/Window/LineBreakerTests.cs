/*
 * Tests line breaking with a fixed-width measure, so expected breaks can be counted in characters
 * instead of depending on a font. The Lines helper turns the index ranges that LineBreaker.Break
 * fills in back into strings, which every test then compares or measures.
 */
using LimoStrike.Desktop.Window;

namespace LimoStrike.Desktop.Tests.Window;

public class LineBreakerTests
{
    /// <summary>Every character 10 pixels wide.</summary>
    private readonly struct Fixed : ITextMeasure
    {
        public float Width(string text, int start, int end) => (end - start) * 10f;
    }

    private static string[] Lines(string text, float width)
    {
        var ranges = new List<(int Start, int End)>();
        LineBreaker.Break(text, width, new Fixed(), ranges);
        // The end index is exclusive, and spaces at a break belong to neither range.
        return ranges.Select(r => text[r.Start..r.End]).ToArray();
    }

    /// <summary>
    /// At width 80 "Drive to" is 8 characters and just fits, while "the hotel" needs 90 and is
    /// split. Empty text and a blank line each still yield one empty line.
    /// </summary>
    [Theory]
    [InlineData("Drive to the hotel", 1000, new[] { "Drive to the hotel" })]
    [InlineData("Drive to the hotel", 120, new[] { "Drive to the", "hotel" })]
    [InlineData("Drive to the hotel", 80, new[] { "Drive to", "the", "hotel" })]
    // Exactly the width still fits.
    [InlineData("Drive to the", 120, new[] { "Drive to the" })]
    // A word longer than the line stays whole.
    [InlineData("Extraordinarily long", 50, new[] { "Extraordinarily", "long" })]
    [InlineData("First\nSecond line here", 1000, new[] { "First", "Second line here" })]
    [InlineData("First\nSecond line here", 110, new[] { "First", "Second line", "here" })]
    [InlineData("a  b   c", 30, new[] { "a", "b", "c" })]
    [InlineData("trailing   ", 40, new[] { "trailing" })]
    [InlineData("", 100, new[] { "" })]
    [InlineData("one\n\ntwo", 100, new[] { "one", "", "two" })]
    public void Line_breaker_breaks_at_newlines_and_spaces(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        // An infinite width is how a caller turns wrapping off.
        Assert.Equal(new[] { "a very long line that would never fit", "b" }, Lines("a very long line that would never fit\nb", float.PositiveInfinity));
    }

    [Fact]
    public void Wrapped_lines_never_exceed_the_width_unless_one_word_does()
    {
        string text = "Watch for the black vans: they ram, and the police will not help you at all tonight.";
        foreach (float width in new[] { 60f, 90f, 150f, 240f })
        {
            foreach (string line in Lines(text, width))
            {
                // A line without a space is a single word, the one case allowed to be too wide.
                Assert.True(line.Length * 10f <= width || !line.Contains(' '), $"'{line}' is too wide for {width}");
            }
            // Rejoining the lines with spaces must give back the same words in order, so none is
            // lost, repeated or cut.
            Assert.Equal(text.Split(' '), string.Join(' ', Lines(text, width)).Split(' '));
        }
    }
}
