using Sendero.Platform.Rendering;

namespace Sendero.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(4, 4, 3)]
    [InlineData(768, 1280, 11)]
    [InlineData(5, 3, 3)]
    public void APictureHasLevelsDownToOnePixel(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.LevelCount(width, height));

    private static byte[] Grey(params byte[] values)
    {
        var rgba = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) rgba.AsSpan(i * 4, 4).Fill(values[i]);
        return rgba;
    }

    public static TheoryData<string, int, int, byte[], byte[]> Pictures => new()
    {
        // 4x2 -> 2x1 -> 1x1: each pixel the rounded mean of the two by two under it
        { "even", 4, 2, Grey(0, 10, 100, 200, 20, 30, 101, 203), Grey(0, 10, 100, 200, 20, 30, 101, 203, 15, 151, 83) },
        // 3x1 -> 1x1: a side one pixel wide takes the mean of the two it covers, the odd last pixel is left out
        { "one pixel high, odd", 3, 1, Grey(40, 80, 250), Grey(40, 80, 250, 60) },
        { "a single pixel", 1, 1, Grey(7), Grey(7) },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EachLevelIsTheMeanOfTheOneBefore(string why, int width, int height, byte[] picture, byte[] chain)
    {
        int levels = MipChain.LevelCount(width, height);
        Assert.Equal(chain.Length, MipChain.ByteCount(width, height, levels));
        Assert.True(chain.AsSpan().SequenceEqual(MipChain.Build(picture, width, height, levels)), why);
    }

    [Fact]
    public void AChainCanStopAfterAnyLevel()
    {
        byte[] picture = Grey(0, 10, 100, 200, 20, 30, 101, 203);
        Assert.Equal(picture, MipChain.Build(picture, 4, 2, 1));
        Assert.Equal(Grey(0, 10, 100, 200, 20, 30, 101, 203, 15, 151), MipChain.Build(picture, 4, 2, 2));
    }
}
