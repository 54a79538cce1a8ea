/*
 * Checks how TextWrap.Lines splits text for a given width, using a made-up measure so that the
 * results depend on no font.
 */
using Schoolyard.Engine.Raylib;

namespace Schoolyard.SmokeTests;

public sealed class TextWrapTests
{
    // Every letter and space is 10 units wide, so widths are easy to read off the rows.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At 70 units "one two" fits exactly and stays whole, while "one two three" needs 130 and
    /// breaks.
    /// </summary>
    [Theory]
    [InlineData("one two three", 70f, true, "one two|three")]
    [InlineData("one two three", 1000f, true, "one two three")]
    [InlineData("one two three", 70f, false, "one two three")]
    [InlineData("first\nsecond line here", 110f, true, "first|second line|here")]
    [InlineData("abcdefghij", 40f, true, "abcd|efgh|ij")]
    [InlineData("a  b", 1000f, true, "a  b")]
    [InlineData("", 100f, true, "")]
    public void Text_breaks_at_spaces_to_fit_and_inside_a_word_only_when_it_must(string text, float width, bool wrap, string expected)
    {
        // A | in the expected text stands for a line break.
        Assert.Equal(expected.Split('|'), TextWrap.Lines(text, width, Measure, wrap));
    }
}
