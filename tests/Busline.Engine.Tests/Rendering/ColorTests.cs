/*
 * Checks hex parsing and formatting, and colour arithmetic by component, including alpha.
 */
namespace Busline.Engine.Tests.Rendering;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("00ff00", 0, 255, 0, 255)]
    public void HexParsesWithAndWithoutAlpha(string hex, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(Color.FromRgb(r, g, b, a), Color.FromHex(hex));
        // The round trip through ToHex must keep alpha, as with 0x40 = 64 in the second case.
        Assert.Equal(Color.FromHex(hex), Color.FromHex(Color.FromHex(hex).ToHex()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    public void MalformedHexIsRefused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void ArithmeticIsComponentWise()
    {
        var c = new Color(0.5f, 0.2f, 1f, 0.8f);
        Assert.Equal(new Color(0.25f, 0.1f, 0.5f, 0.4f), c * 0.5f);
        // Alpha left out of the constructor counts as 1, so 0.8 stays 0.8.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.8f), c * new Color(1f, 0f, 0.5f));
        Assert.Equal(new Color(0.75f, 0.6f, 1f, 0.9f), Color.Lerp(c, Color.White, 0.5f));
        // The amount is clamped to 1, so 7 doesn't overshoot white.
        Assert.Equal(Color.White, Color.Lerp(c, Color.White, 7f));
        Assert.Equal(Color.Red with { A = 0.5f }, Color.Red.WithAlpha(0.5f));
    }
}
