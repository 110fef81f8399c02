/*
 * Pins how ScriptLine.Parse cuts a line into tokens, how RestFrom gives back free text and how a
 * bad line is reported.
 */
namespace Busline.Tests.Cli;

public sealed class ScriptLineTests
{
    /// <summary>
    /// Tokens are joined with a bar, so a bar at the end means a last token that is empty, while an
    /// empty result means no tokens at all.
    /// </summary>
    [Theory]
    [InlineData("click LevelSelect 3", "click|LevelSelect|3")]
    [InlineData("  click   LevelSelect\t3   # the third level", "click|LevelSelect|3")]
    [InlineData("echo \"two  spaces\" after", "echo|two  spaces|after")]
    [InlineData("echo \"say \\\"hi\\\"\"", "echo|say \"hi\"")]
    [InlineData("echo \"# kept\" # dropped", "echo|# kept")]
    [InlineData("expect text A/B \"\"", "expect|text|A/B|")]
    [InlineData("# only a comment", "")]
    [InlineData("   ", "")]
    public void SplitsOnWhitespaceWithQuotesAndComments(string text, string expected)
    {
        var line = ScriptLine.Parse(1, text);

        var values = new List<string>();
        foreach (var token in line.Tokens)
        {
            values.Add(token.Value);
        }

        Assert.Equal(expected, string.Join("|", values));
    }

    /// <summary>
    /// Tokens count from 0, so 3 is the fourth. Quotes come off when one quoted token is the whole
    /// rest; with more text after it, as in "a" b, they stay.
    /// </summary>
    [Theory]
    [InlineData("expect text Hud/Cash  Cash:   11000   # after the win", "Cash:   11000")]
    [InlineData("expect text Hud/Cash \"  padded \"", "  padded ")]
    [InlineData("expect text Hud/Cash \"a\" b", "\"a\" b")]
    public void RestOfTheLineKeepsInnerSpacing(string text, string expected)
    {
        Assert.Equal(expected, ScriptLine.Parse(1, text).RestFrom(3));
    }

    [Fact]
    public void UnclosedQuoteNamesTheLine()
    {
        var e = Assert.Throws<ScriptFailure>(() => ScriptLine.Parse(7, "echo \"open"));
        Assert.Equal("line 7: echo \"open: a double quote is never closed", e.Message);
    }
}
