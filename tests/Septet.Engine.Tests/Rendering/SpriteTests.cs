/*
 * Checks sprites whose pixels come from a producer function: it runs only when pixels are first
 * needed, its one result is shared by all callers, and a result of the wrong length is refused.
 */
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Rendering;

public class SpriteTests
{
    [Fact]
    public void Deferred_pixels_are_produced_once_on_first_use_however_many_threads_ask()
    {
        var calls = 0;
        var sprite = new Sprite("late", 3, 2, () =>
        {
            Interlocked.Increment(ref calls);
            // The pause keeps the producer running long enough for other threads to ask meanwhile.
            Thread.Sleep(20);
            return Enumerable.Repeat((byte)7, 3 * 2 * 4).ToArray();
        });
        var atlas = new SpriteAtlas(new NullRenderBackend());

        Assert.Equal((3, 2), (sprite.Width, sprite.Height));
        Assert.Equal(0, calls);

        var seen = new byte[8][];
        Parallel.For(0, seen.Length, i => seen[i] = sprite.Pixels);
        atlas.Prepare(sprite);

        Assert.Equal(1, calls);
        // The same array instance must reach every thread, not merely equal bytes.
        Assert.All(seen, p => Assert.Same(sprite.Pixels, p));
        Assert.Equal(3f, sprite.TextureRect.Width);
    }

    [Fact]
    public void A_producer_that_returns_the_wrong_number_of_pixels_is_an_error_naming_the_sprite()
    {
        // A 4 × 4 sprite needs 4 × 4 × 4 = 64 bytes, so 4 must be refused.
        var sprite = new Sprite("short", 4, 4, () => new byte[4]);

        var e = Assert.Throws<ArgumentException>(() => sprite.Pixels);

        Assert.Contains("short", e.Message);
        Assert.False(sprite.HasPixels);
    }
}
