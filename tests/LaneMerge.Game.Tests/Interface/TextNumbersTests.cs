/*
 * Checks that TextNumbers.SetNumber replaces whatever the text held with prefix and digits, and
 * leaves the string alone when nothing changes.
 */
namespace LaneMerge.Game.Tests.Interface;

public sealed class TextNumbersTests
{
    /// <summary>
    /// The rows cover growing and shrinking text, a negative number, int.MinValue, whose magnitude
    /// does not fit an int, and a 32-character prefix.
    /// </summary>
    [Theory]
    [InlineData("0", 0, "", "0")]
    [InlineData("12", 125, "", "125")]
    [InlineData("125", 12, "", "12")]
    [InlineData("", -40, "", "-40")]
    [InlineData("+ 200", 125, "+ ", "+ 125")]
    [InlineData("x", int.MinValue, "+ ", "+ -2147483648")]
    [InlineData("", 7, "a prefix longer than the buffer ", "a prefix longer than the buffer 7")]
    public void SetNumber_AnyPreviousText_ShowsPrefixAndInvariantDigits(string before, int value, string prefix, string expected)
    {
        var text = new Text { Value = before };
        TextNumbers.SetNumber(text, value, prefix);
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void SetNumber_SameNumber_KeepsTheShownString()
    {
        var text = new Text();
        TextNumbers.SetNumber(text, 1234, "+ ");
        string shown = text.Value;
        TextNumbers.SetNumber(text, 1234, "+ ");
        // Compares references, so an equal but newly built string would fail.
        Assert.Same(shown, text.Value);
    }
}
