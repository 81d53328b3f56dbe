/*
 * Checks the PNG codec in three ways: its own encoder and decoder against each other, the decoder
 * against fixed files made elsewhere, and the decoder against damaged input. The fixed files
 * matter because an error made alike in encoder and decoder would pass the round trip unseen. A
 * last test covers the bounds checks of Image.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class PngTests
{
    // 3x2, palette of red, green, blue at 2 bits per index, red half transparent (tRNS), with a tEXt chunk;
    // rows 0 1 2 / 2 1 0. Made with Python's zlib, independent of our encoder.
    private const string PaletteHex =
        "89504e470d0a1a0a0000000d4948445200000003000000020203000000e01a8e8900000009504c5445ff000000ff000000ff2d4acd8a"
        + "0000000174524e5380ad5e5b460000001174455874436f6d6d656e740068616e64206d6164659e8acabb0000000c49444154789c63906098"
        + "000000dc00a96ce7c0230000000049454e44ae426082";

    // 5x5 RGB, Adam7 interlaced; pixel (x, y) = (50x, 50y, (7x + 13y) mod 256).
    private const string InterlacedHex =
        "89504e470d0a1a0a0000000d4948445200000005000000050802000001750a81240000005249444154789c0dc4a111c2000043d1efaa40"
        + "510318305043ef72800145158e21325366ca58f48907ab725cbbb73fcc16f703dedbd7fa8918c2887c8a67d457fa056da49d7588ced504"
        + "b92837e791bc9be50f91a61771a2799d980000000049454e44ae426082";

    [Fact]
    public void Encode_then_decode_gives_the_same_pixels()
    {
        var image = new Image(37, 19);
        // The fixed seed gives the same noise on every run, so a failure can be repeated.
        var rng = new Random(5);
        rng.NextBytes(image.Pixels);
        // A smooth area too, so every filter gets picked somewhere.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 37; x++) image.SetPixel(x, y, new Rgba32((byte)(x * 6), (byte)(y * 30), 200, (byte)(255 - x)));

        byte[] png = Png.Encode(image);
        var back = Png.Decode(png);

        Assert.NotNull(back);
        Assert.Equal((37, 19), (back!.Width, back.Height));
        // Compares the raw buffers, so alpha and the noisy rows below the smooth area must survive
        // exactly as well.
        Assert.Equal(image.Pixels, back.Pixels);
    }

    [Fact]
    public void A_hand_made_palette_image_decodes_with_its_transparency()
    {
        var image = Png.Decode(Convert.FromHexString(PaletteHex));
        Assert.NotNull(image);
        Assert.Equal((3, 2), (image!.Width, image.Height));
        // Transparency comes from the tRNS chunk, which here covers only red, with alpha 128. In
        // PNG, palette entries that tRNS doesn't reach are opaque, hence 255 for green and blue.
        var red = new Rgba32(255, 0, 0, 128);
        var green = new Rgba32(0, 255, 0, 255);
        var blue = new Rgba32(0, 0, 255, 255);
        // Listed row by row from the top, so the second row reads blue, green, red. Three pixels
        // of 2 bits fill only 6 bits of a byte, so each row must start on a new byte.
        Assert.Equal(new[] { red, green, blue, blue, green, red },
            new[] { image.GetPixel(0, 0), image.GetPixel(1, 0), image.GetPixel(2, 0), image.GetPixel(0, 1), image.GetPixel(1, 1), image.GetPixel(2, 1) });
    }

    [Fact]
    public void An_interlaced_image_decodes_pixel_for_pixel()
    {
        var image = Png.Decode(Convert.FromHexString(InterlacedHex));
        Assert.NotNull(image);
        // Each pixel has its own colour, so one put in the wrong place by an interlace pass shows
        // up. Pixel (4, 4), for example, is (200, 200, 28 + 52 = 80).
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 5; x++)
                Assert.Equal(new Rgba32((byte)(x * 50), (byte)(y * 50), (byte)((x * 7 + y * 13) % 256)), image!.GetPixel(x, y));
    }

    /// <summary>
    /// Each entry turns a valid file into a bad one. The flip works on a clone and leaves its input
    /// alone. The last entry cuts 12 bytes, which is a whole IEND chunk: 4 of length, 4 of type, 4
    /// of CRC and no data.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Corruptions => new()
    {
        { "empty", _ => [] },
        { "not a png", _ => "hello world, no picture"u8.ToArray() },
        { "truncated", b => b[..(b.Length / 2)] },
        { "flipped data byte", b => { var c = (byte[])b.Clone(); c[c.Length - 20] ^= 0x40; return c; } },
        { "no IEND", b => b[..^12] },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Corrupt_files_are_reported_as_failure(string what, Func<byte[], byte[]> corrupt)
    {
        var good = Png.Encode(new Image(4, 4));
        bool ok = Png.TryDecode(corrupt(good), out var image, out string error);
        // TryDecode must report failure by its result, without throwing, and leave a null image
        // and a non-empty error. The case name is passed along to show which corruption got
        // through.
        Assert.False(ok, what);
        Assert.Null(image);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void Pixel_access_outside_the_image_is_refused()
    {
        var image = new Image(2, 2);
        // In a 2x2 image the valid coordinates are 0 and 1, so x = 2 is the first one past the
        // edge.
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.SetPixel(0, -1, default));
    }
}
