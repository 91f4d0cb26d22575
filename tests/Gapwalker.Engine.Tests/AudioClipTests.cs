/*
 * Checks that a clip built on a sample-making function runs it only when Samples is first read,
 * and refuses an array of the wrong length.
 */
namespace Gapwalker.Engine.Tests;

public class AudioClipTests
{
    [Fact]
    public void A_clip_made_on_first_use_knows_its_length_before_and_is_made_once()
    {
        int made = 0;
        var clip = new AudioClip("hum", 22050, 44100, () =>
        {
            made++;
            return new float[22050];
        });
        // 22050 samples at 44100 a second last 0.5 s, known from the declared count alone.
        Assert.Equal(0.5f, clip.Length);
        Assert.False(clip.IsMade);
        Assert.Equal(0, made);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.True(clip.IsMade);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_clip_that_makes_another_length_than_it_declared_says_so()
    {
        var clip = new AudioClip("short", 100, 44100, () => new float[99]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("short", e.Message);
    }
}
