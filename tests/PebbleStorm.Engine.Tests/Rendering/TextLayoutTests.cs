using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.UI;
using TextLayout = PebbleStorm.Engine.Rendering.TextLayout;

namespace PebbleStorm.Engine.Tests.Rendering;

public class TextLayoutTests
{
    // the headless measurer at size 10: 5.5 a Latin character, 10 a Chinese one
    static readonly HeadlessTextMeasurer s_Measurer = new();

    static string Lines(string text, float maxWidth, out TextLayout layout)
    {
        layout = new TextLayout();
        layout.Layout(text, s_Measurer, 10, false, maxWidth);
        return string.Join("|", layout.Lines.Select(l => text.Substring(l.Start, l.Length)));
    }

    [Theory]
    [InlineData("hello world", float.PositiveInfinity, "hello world")]
    [InlineData("hello world", 40, "hello|world")]
    [InlineData("ab   cd", 20, "ab|cd")]
    [InlineData("a\nb", 100, "a|b")]
    [InlineData("a\r\n\nb", 100, "a||b")]
    [InlineData("abcdefghij", 20, "abc|def|ghi|j")]
    [InlineData("开始游戏设定", 35, "开始游|戏设定")]
    [InlineData("开始游戏。", 40, "开始游|戏。")]       // a full stop never starts a line
    [InlineData("（开始）游戏", 30, "（开|始）游|戏")]    // nor does a closing bracket
    [InlineData("Start 开始游戏", 50, "Start 开|始游戏")]
    [InlineData("", 50, "")]
    [InlineData("x", 1, "x")]                      // a character wider than the line still gets one
    public void Lines_break_at_spaces_between_wide_characters_and_inside_over_long_words(string text, float maxWidth, string expected)
    {
        Assert.Equal(expected, Lines(text, maxWidth, out _));
    }

    [Fact]
    public void Widths_leave_out_the_spaces_at_a_break_and_the_widest_line_is_the_width()
    {
        Lines("ab   cd efgh", 30, out var layout);
        Assert.Equal(new[] { 11f, 11f, 22f }, layout.Lines.Select(l => l.Width));
        Assert.Equal(22f, layout.Width);
    }

    [Fact]
    public void Characters_beyond_the_basic_plane_stay_whole()
    {
        // U+20000 (a CJK extension B ideograph) is a surrogate pair and must not be split between lines
        string text = "\U00020000\U00020001\U00020002";
        Assert.Equal("\U00020000|\U00020001|\U00020002", Lines(text, 12, out _));
    }
}
