/*
 * Checks the arithmetic of the mipmap chain: ChainBytes gives the level count and the size of the
 * buffer that Chain then fills, the full-size level first and each smaller one straight after it.
 * Atlas builds source texels of two bytes, grey then alpha, and the tests compare slices of the
 * result with means worked out by hand.
 */
using Dashling.Engine.RaylibBackend;

namespace Dashling.Game.Tests;

/// <summary>The glyph atlas's mipmap chain, made on the CPU and uploaded level after level.</summary>
public class AtlasMipmapTests
{
    /// <summary>
    /// A texel count of 0 skips the hand-worked total, so that row relies on the sum over the
    /// levels alone.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(4, 4, 3, 16 + 4 + 1)]
    // a row of 4 x 1 below 8 x 3: dimensions halve rounded down, never below 1
    [InlineData(8, 3, 4, 24 + 4 + 2 + 1)]
    [InlineData(2048, 256, 12, 0)]
    public void ChainHasEveryLevelDownToOneTexel(int w, int h, int levels, long texels)
    {
        long bytes = AtlasTexture.ChainBytes(w, h, 2, out int n);
        Assert.Equal(levels, n);
        if (texels > 0) Assert.Equal(texels * 2, bytes);
        long sum = 0;
        for (int lw = w, lh = h, i = 0; i < n; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) sum += (long)lw * lh * 2;
        Assert.Equal(sum, bytes);
    }

    /// <summary>
    /// Grey is 255 throughout; a test that wants another grey overwrites a byte at an even offset.
    /// </summary>
    static byte[] Atlas(int w, int h, Func<int, int, byte> alpha)
    {
        var px = new byte[w * h * 2];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) { px[2 * (y * w + x)] = 255; px[2 * (y * w + x) + 1] = alpha(x, y); }
        return px;
    }

    [Fact]
    public void CoverageLevelsAreRoundedMeansOfTheirTwoByTwo()
    {
        // 4 x 2: alpha 0, 10, 20, 30 / 40, 50, 60, 255
        byte[] a = { 0, 10, 20, 30, 40, 50, 60, 255 };
        var src = Atlas(4, 2, (x, y) => a[y * 4 + x]);
        // One byte a texel: 8 + 2 + 1 = 11 bytes, with the second level at offset 8 and the last
        // at 10.
        var dst = new byte[AtlasTexture.ChainBytes(4, 2, 1, out _)];
        AtlasTexture.Chain(src, 4, 2, coverageOnly: true, dst);
        Assert.Equal(a, dst[..8]);
        // (0+10+40+50+2)/4 = 25, (20+30+60+255+2)/4 = 91; then their mean 58
        Assert.Equal(new byte[] { 25, 91, 58 }, dst[8..]);
    }

    [Fact]
    public void BothChannelsKeptWhenTheGreyIsNotWhite()
    {
        var src = Atlas(2, 2, (x, y) => (byte)(x * 100 + y * 40));
        src[0] = 100;
        var dst = new byte[AtlasTexture.ChainBytes(2, 2, 2, out _)];
        AtlasTexture.Chain(src, 2, 2, coverageOnly: false, dst);
        Assert.Equal(src, dst[..8]);
        // grey (100+255*3+2)/4 = 216, alpha (0+100+40+140+2)/4 = 70
        Assert.Equal(new byte[] { 216, 70 }, dst[8..]);
    }
}
