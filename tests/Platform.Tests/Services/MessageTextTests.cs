/*
 * Pins how MessageText.Echo makes text fit to show on one line: control, separator and
 * direction-override characters become visible escapes, other text passes unchanged, and long
 * input is cut with its full length noted.
 */
using BattleSim.Platform.Services;

namespace BattleSim.Platform.Tests.Services;

public class MessageTextTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("two\nlines\r\n", "two\\nlines\\r\\n")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("bell\u0007 escape\u001b[2J del\u007f", "bell\\u0007 escape\\u001b[2J del\\u007f")]
    [InlineData("next line\u0085 separator\u2028 override\u202e", "next line\\u0085 separator\\u2028 override\\u202e")]
    [InlineData("汉字 and 😀 stay", "汉字 and 😀 stay")]
    [InlineData("", "")]
    public void ControlCharactersAreEscapedAndTheRestKept(string input, string shown)
    {
        Assert.Equal(shown, MessageText.Echo(input));
    }

    [Fact]
    public void ALongTextIsCutWithItsLength()
    {
        var shown = MessageText.Echo(new string('x', 100_000) + "\n");
        // The count is of the raw input, 100000 letters plus one newline, not of the kept or
        // escaped text.
        Assert.Equal(new string('x', MessageText.DefaultMaxLength) + "... (100001 characters)", shown);
        Assert.Equal("ab... (5 characters)", MessageText.Echo("ab\ncd", 2));

        // Half of a pair on its own is no character: shown as its code.
        Assert.Equal("lone \\ud800 half", MessageText.Echo("lone \ud800 half"));

        // A cut never splits a character made of two halves.
        Assert.Equal("a... (3 characters)", MessageText.Echo("a😀", 2));
    }
}
