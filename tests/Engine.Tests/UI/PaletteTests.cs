/*
 * Checks that the names Palette lists resolve to colours, and pins Palette.Night to one known hex
 * value.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PaletteTests
{
    [Fact]
    public void Every_named_colour_comes_from_the_base_style_sheet()
    {
        foreach (string name in Palette.Names) Assert.True(Palette.TryGet(name, out _), $"base.style has no --{name}");
        Assert.True(Color.TryParseHex("#0D1154", out var night));
        Assert.Equal(night, Palette.Night);
    }
}
