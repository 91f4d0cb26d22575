/*
 * Checks textures whose pixels come from a callback that runs when Pixels is first read, not when
 * the texture is made. The tests count callback runs in a local and compare buffers by reference,
 * so both a second paint and a copied buffer would show. They cover readers on several threads, a
 * callback returning the wrong number of bytes, and ReleasePixels, which gives up a buffer only if
 * it can be painted again.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class DeferredTextureTests
{
    public DeferredTextureTests() => TestWorld.Create();

    [Fact]
    public async Task PixelsArePaintedOnFirstReadOnlyOnceAlsoWhenThreadsAskTogether()
    {
        int painted = 0;
        using var gate = new ManualResetEventSlim();
        var texture = new Texture(2, 1, () =>
        {
            Interlocked.Increment(ref painted);
            // Holds the first paint open so that other readers arrive while it runs; the time
            // limit ends the wait if the gate is never set.
            gate.Wait(TimeSpan.FromSeconds(5));
            return [1, 2, 3, 4, 5, 6, 7, 8];
        });
        // A sprite is made and sized from the texture without painting it.
        var sprite = new Sprite(texture, pixelsPerUnit: 2f);
        Assert.Equal(new RectF(0, 0, 2, 1), sprite.Rect);
        Assert.Equal(0, painted);
        Assert.False(texture.IsPainted);

        Task<byte[]?>[] readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => texture.Pixels)).ToArray();
        Thread.Sleep(20);
        gate.Set();
        byte[]?[] seen = await Task.WhenAll(readers);

        Assert.Equal(1, painted);
        Assert.True(texture.IsPainted);
        Assert.All(seen, p => Assert.Same(seen[0], p));
        Assert.Same(seen[0], texture.Pixels);
        Assert.Equal(5, texture.Pixels![4]);
    }

    [Fact]
    public void APaintedBufferOfTheWrongSizeIsAnErrorOnEveryRead()
    {
        int painted = 0;
        // Four bytes a pixel make 16 for 2 x 2, so 4 is wrong. The count of 1 below shows the
        // second read throws without painting again.
        var texture = new Texture(2, 2, () => { painted++; return new byte[4]; });
        Assert.Throws<InvalidOperationException>(() => texture.Pixels);
        Assert.Throws<InvalidOperationException>(() => texture.Pixels);
        Assert.Equal(1, painted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyARepaintableTextureLetsGoOfItsPixelsAndPaintsThemAgainWhenReadAgain(bool repaintable)
    {
        int painted = 0;
        var texture = new Texture(1, 1, () => { painted++; return [9, 8, 7, 6]; }, repaintable);
        Assert.False(texture.ReleasePixels()); // nothing painted yet
        byte[] first = texture.Pixels!;
        Assert.Equal(repaintable, texture.ReleasePixels());
        Assert.Equal(!repaintable, texture.IsPainted);
        byte[] second = texture.Pixels!;
        Assert.Equal(first, second);
        // Released pixels cost a second paint into a new, equal array; otherwise the first array
        // is still there.
        Assert.Equal(repaintable ? 2 : 1, painted);
        Assert.Equal(!repaintable, ReferenceEquals(first, second));
    }

    [Fact]
    public void TexturesOfPixelsOrFilesHaveNothingToLetGo()
    {
        var pixels = new Texture(1, 1, new byte[4]);
        Assert.False(pixels.ReleasePixels());
        Assert.NotNull(pixels.Pixels);
        Assert.False(new Texture("Sprites/x.png", 4, 4).ReleasePixels());
    }
}
