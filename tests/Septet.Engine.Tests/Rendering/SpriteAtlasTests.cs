/*
 * Checks how sprites are packed into shared texture pages. Prepare uploads a sprite and sets its
 * Texture and TextureRect, which the tests then compare for shared pages, overlap and page limits.
 * A null backend is enough, since only the placement matters.
 */
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Rendering;

public class SpriteAtlasTests
{
    [Fact]
    public void Small_sprites_share_a_page_without_overlapping_and_large_ones_get_their_own_texture()
    {
        var backend = new NullRenderBackend();
        var atlas = new SpriteAtlas(backend);
        // Sides run from 40 to 99 pixels, so the packing has to cope with mixed sizes.
        var sprites = Enumerable.Range(0, 60).Select(i => RenderTestScene.Square(side: 40 + i)).ToArray();
        foreach (var s in sprites)
        {
            atlas.Prepare(s);
        }

        Assert.Single(sprites.Select(s => s.Texture).Distinct());
        // The white area takes up page space too, so sprites must keep clear of it.
        var white = atlas.WhiteRect;
        for (var i = 0; i < sprites.Length; i++)
        {
            var a = sprites[i].TextureRect;
            Assert.Equal(sprites[i].Width, a.Width);
            Assert.True(a.X + a.Width <= SpriteAtlas.PageSize && a.Y + a.Height <= SpriteAtlas.PageSize);
            Assert.False(Overlap(a, white));
            for (var j = i + 1; j < sprites.Length; j++)
            {
                Assert.False(Overlap(a, sprites[j].TextureRect), $"{i} and {j} overlap");
            }
        }

        var big = RenderTestScene.Square(side: 600);
        atlas.Prepare(big);
        Assert.NotEqual(sprites[0].Texture, big.Texture);
        // With a texture of its own, the sprite's region starts at (0, 0) and covers its full
        // size.
        Assert.Equal(new RectF(0, 0, 600, 600), big.TextureRect);

        var again = sprites[3].TextureRect;
        // Preparing a sprite again must keep its region.
        atlas.Prepare(sprites[3]);
        Assert.Equal(again, sprites[3].TextureRect);
    }

    [Fact]
    public void A_full_page_opens_the_next()
    {
        var atlas = new SpriteAtlas(new NullRenderBackend());
        // Sprites of 500 px (504 with their padding) fill a page in rows of two; one more opens a second page.
        var perPage = (SpriteAtlas.PageSize / 504) * (SpriteAtlas.PageSize / 504);
        // The inclusive bound prepares perPage + 1 sprites: with two rows of two, that is five.
        for (var i = 0; i <= perPage; i++)
        {
            atlas.Prepare(RenderTestScene.Square(side: 500));
        }

        Assert.Equal(2, atlas.PageCount);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: spans 0 to 10 and
    /// 10 to 20 are separate.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
