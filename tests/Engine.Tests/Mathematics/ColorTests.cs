/*
 * Pins down how colours convert: hex text to byte and float colours and back, float channels to
 * bytes, and hue, saturation and value to RGB.
 */
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class ColorTests
{
    /// <summary>
    /// The short forms double each digit: F80 becomes FF, 88, 00, which is 255, 136, 0. Without
    /// alpha digits alpha is 255.
    /// </summary>
    [Theory]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#f80c", 255, 136, 0, 204)]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void HexParses(string text, int r, int g, int b, int a)
    {
        Assert.True(Color32.TryParseHex(text, out var c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), c);
        Assert.True(Color.TryParseHex(text, out var cf));
        Assert.Equal(c, (Color32)cf);
    }

    /// <summary>
    /// The leading # is required, only 3, 4, 6 or 8 hex digits may follow it, and a space counts as
    /// a bad digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF8000")]
    [InlineData("#FF")]
    [InlineData("#FF800")]
    [InlineData("#GG8000")]
    [InlineData("#FF8000FF00")]
    [InlineData("# F8000")]
    public void BadHexIsRefused(string? text)
    {
        Assert.False(Color32.TryParseHex(text, out _));
    }

    [Fact]
    public void HexOutIsUpperCaseRrggbbaa()
    {
        // 0.5 * 255 is 127.5, which rounds to 128 or hex 80.
        Assert.Equal("FF8000FF", new Color(1, 0.5f, 0).ToHexRgba());
        Assert.Equal("FF8000", new Color32(255, 128, 0).ToHexRgb());
        Assert.Equal("0A0B0C0D", new Color32(10, 11, 12, 13).ToHexRgba());
        Assert.True(Color.TryParseHex("#" + new Color32(1, 2, 254, 77).ToHexRgba(), out var back));
        Assert.Equal(new Color32(1, 2, 254, 77), (Color32)back);
    }

    [Fact]
    public void FloatChannelsClampAndRound()
    {
        Assert.Equal(new Color32(255, 0, 128, 255), (Color32)new Color(2f, -1f, 0.5f, 1f));
    }

    /// <summary>
    /// Hue is a fraction of a full turn: 1/12 lies halfway from red to yellow, so green is 0.5, and
    /// 1 is red again. With saturation 0 the hue has no effect and all channels equal the value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f / 12f, 1f, 1f, 1f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 0.25f, 0.25f, 0.25f, 0.25f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]
    public void HsvToRgb(float h, float s, float v, float r, float g, float b)
    {
        var c = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(1f, c.A);
    }
}
