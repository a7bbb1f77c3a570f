/*
 * Records what Texture.Upload hands to its receiver, for textures that drop their pixels after the
 * first upload and for those that keep them. Writes made before an upload decide whether it sends
 * the whole image or only blocks, and the log shows both content and order.
 */
namespace CouchMonsters.Engine.Tests;

public class TextureUploadTests
{
    // What an upload handed over, in order: "whole" or "block x,y wxh" with the block's first byte.
    private struct Recorder(List<string> log) : ITextureUpload
    {
        public void Whole(ReadOnlySpan<byte> rgba) => log.Add($"whole {rgba.Length}");

        public void Block(int x, int y, int width, int height, ReadOnlySpan<byte> rgba) => log.Add($"block {x},{y} {width}x{height} {rgba[0]}");
    }

    /// <summary>
    /// Fills every byte with one value, so the first byte in the log tells which block arrived.
    /// </summary>
    private static byte[] Block(int width, int height, byte value)
    {
        var b = new byte[width * height * 4];
        Array.Fill(b, value);
        return b;
    }

    [Fact]
    public void AReleasingTextureSendsItsPixelsOnceThenOnlyTheBlocksWrittenSince()
    {
        var t = new Texture(8, 4, "atlas", releasePixelsOnUpload: true);
        // Written before the first upload, so it travels inside the whole image and never appears
        // as a block.
        t.WriteBlock(0, 0, 2, 2, Block(2, 2, 7));
        var log = new List<string>();
        var r = new Recorder(log);

        Assert.True(t.Upload(ref r, whole: true, out int first));
        Assert.False(t.HasPixels);
        Assert.Throws<InvalidOperationException>(() => t.Pixels.Length);
        Assert.Throws<InvalidOperationException>(() => t.SetPixel(0, 0, Color.Black));

        // Blocks are still accepted after the pixels are gone and wait for the next upload. This
        // one ends exactly at the right and bottom edges: 6 + 2 = 8 and 2 + 2 = 4.
        t.WriteBlock(6, 2, 2, 2, Block(2, 2, 9));
        t.WriteBlock(0, 3, 8, 1, Block(8, 1, 3));
        Assert.True(t.Version > first);
        Assert.True(t.Upload(ref r, whole: false, out int second));
        Assert.Equal(t.Version, second);
        // Nothing new: nothing is sent again.
        Assert.True(t.Upload(ref r, whole: false, out _));

        Assert.Equal(["whole 128", "block 6,2 2x2 9", "block 0,3 8x1 3"], log);
        // A new copy (another window) cannot be made from released pixels.
        Assert.False(t.Upload(ref r, whole: true, out _));
    }

    [Fact]
    public void ATextureThatKeepsItsPixelsTakesBlocksIntoThemAndUploadsWhole()
    {
        var t = new Texture(4, 4, "kept");
        t.WriteBlock(1, 2, 2, 1, [1, 2, 3, 4, 5, 6, 7, 8]);
        var log = new List<string>();
        var r = new Recorder(log);

        Assert.True(t.Upload(ref r, whole: true, out _));
        Assert.True(t.Upload(ref r, whole: false, out _));

        // With pixels kept, whole: false still sends all 4 x 4 x 4 = 64 bytes, even though nothing
        // changed in between.
        Assert.Equal(["whole 64", "whole 64"], log);
        Assert.True(t.HasPixels);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], t.Pixels.Slice((2 * 4 + 1) * 4, 8).ToArray());
        // Pixel (3, 2) lies just right of the block and must stay untouched.
        Assert.Equal(0, t.Pixels[(2 * 4 + 3) * 4]);
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(3, 0, 2, 2)]
    [InlineData(0, 3, 2, 2)]
    [InlineData(0, 0, 0, 2)]
    public void ABlockOutsideTheTextureIsRefused(int x, int y, int width, int height)
    {
        var t = new Texture(4, 4);
        // The buffer always fits the requested size, so the refusal can come only from the
        // position or the zero width, not from a wrong length.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.WriteBlock(x, y, width, height, new byte[Math.Max(0, width * height * 4)]));
    }
}
