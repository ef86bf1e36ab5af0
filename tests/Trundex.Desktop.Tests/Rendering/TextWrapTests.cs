/*
 * Measures text at ten units a character, so a width of 100 holds ten: "tap the floor" needs 130
 * and breaks, an overlong word keeps its own line, and width 0 breaks nothing.
 */
using Trundex.Desktop.Rendering;

namespace Trundex.Desktop.Tests.Rendering;

public class TextWrapTests
{
    private static float TenPerChar(string s) => s.Length * 10f;

    [Theory]
    [InlineData("short", 100, "short")]
    [InlineData("tap the floor to place", 100, "tap the\nfloor to\nplace")]
    [InlineData("a enormousword b", 50, "a\nenormousword\nb")]
    [InlineData("one two\nthree four", 90, "one two\nthree\nfour")]
    [InlineData("no width given", 0, "no width given")]
    public void Lines_break_at_spaces_within_the_width(string text, float width, string expected) =>
        Assert.Equal(expected, TextWrap.Wrap(text, width, TenPerChar));
}
