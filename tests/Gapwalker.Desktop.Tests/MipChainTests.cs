/*
 * Checks the mipmap chain's level count, its layout and its averaging, for four-byte and two-byte
 * pixels. Each averaging test sizes one flat array from MipChain.Bytes, lets Build fill it with
 * the levels from largest to smallest, and reads results at offsets counted from the picture's own
 * pixel count.
 */
namespace Gapwalker.Desktop.Tests;

public class MipChainTests
{
    /// <summary>
    /// Sides halve rounding down, never below 1, so the longer side sets the count: 1408 704 352
    /// 176 88 44 22 11 5 2 1 is 11 levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(2048, 1024, 12)]
    [InlineData(1408, 128, 11)]
    [InlineData(96, 96, 7)]    // 96 48 24 12 6 3 1
    [InlineData(5, 3, 3)]      // 5x3 2x1 1x1
    public void LevelsRunDownToOnePixel(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
    }

    /// <summary>
    /// Red is the lowest byte and alpha the highest.
    /// </summary>
    private static uint Rgba(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);

    [Fact]
    public void EachPixelIsTheRoundedMeanOfItsBlockPerChannel()
    {
        uint[] px =
        [
            Rgba(255, 0, 10, 255), Rgba(255, 0, 11, 0), Rgba(1, 2, 3, 4), Rgba(5, 6, 7, 8),
            Rgba(255, 0, 12, 255), Rgba(255, 1, 12, 0), Rgba(9, 10, 11, 12), Rgba(13, 14, 15, 16),
        ];
        // 4x2, 2x1 and 1x1 make 8 + 2 + 1 = 11 pixels, so the levels start at 0, 8 and 10.
        var chain = new uint[(int)(MipChain.Bytes(4, 2) / 4)];
        MipChain.Build(px, 4, 2, chain);
        Assert.Equal(px, chain[..8]);
        // (10+11+12+12+2)/4 = 11, (0+0+1+0+2)/4 = 0, alpha (255+0+255+0+2)/4 = 128
        Assert.Equal(Rgba(255, 0, 11, 128), chain[8]);
        Assert.Equal(Rgba(7, 8, 9, 10), chain[9]);
        // Averaged from the two pixels of the level above: red (255+7)/2 = 131, alpha (128+10)/2 =
        // 69.
        Assert.Equal(Rgba(131, 4, 10, 69), chain[10]);
    }

    [Fact]
    public void AnOddLastRowOrColumnFoldsIntoItsNeighboursBlock()
    {
        // 3x3 of one colour with a different right column and bottom row: the 1x1 level sees
        // only the top-left 2x2 block; no read goes past the picture.
        uint a = Rgba(100, 100, 100, 255), b = Rgba(0, 0, 0, 0);
        uint[] px = [a, a, b, a, a, b, b, b, b];
        var chain = new uint[(int)(MipChain.Bytes(3, 3) / 4)];
        MipChain.Build(px, 3, 3, chain);
        Assert.Equal(10, chain.Length);
        Assert.Equal(a, chain[9]);

        uint[] row = [a, b, a, b, Rgba(0, 0, 0, 255)];
        var rowChain = new uint[(int)(MipChain.Bytes(5, 1) / 4)];
        MipChain.Build(row, 5, 1, rowChain);
        Assert.Equal(5 + 2 + 1, rowChain.Length);
        // Alpha (255+0)/2 = 127.5 rounds up to 128; the fifth pixel does not count.
        Assert.Equal(Rgba(50, 50, 50, 128), rowChain[5]);
        Assert.Equal(Rgba(50, 50, 50, 128), rowChain[6]);
    }

    [Fact]
    public void GreyAndAlphaAreAveragedApart()
    {
        static ushort Ga(byte g, byte a) => (ushort)(g | a << 8);
        ushort[] px = [Ga(255, 0), Ga(255, 255), Ga(0, 255), Ga(1, 1)];
        var chain = new ushort[(int)(MipChain.Bytes(2, 2, bytesPerPixel: 2) / 2)];
        MipChain.Build(px, 2, 2, chain);
        // Both sums are 511, and (511+2)/4 = 128. Averaging the 16-bit values whole would let
        // alpha's remainder spill into grey.
        Assert.Equal(Ga(128, 128), chain[4]);
    }
}
