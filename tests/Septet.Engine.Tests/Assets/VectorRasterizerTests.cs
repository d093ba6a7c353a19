/*
 * Checks the engine's own SVG rasteriser against three yardsticks: the SVG library's drawing of
 * the shipped sprites, the areas of simple shapes worked out by geometry, and documents it has to
 * decline. Drawing takes two calls, Read for the document and then Draw for a pixel size, and
 * either may return null to decline. The last test goes through the loader instead, which must
 * still produce a picture in that case. Buffers hold four bytes a pixel in RGBA order, with colour
 * not yet multiplied by alpha.
 */
using Septet.Engine.Assets;
using Septet.Engine.Assets.Vector;
using Septet.Engine.Hosting;

namespace Septet.Engine.Tests.Assets;

public class VectorRasterizerTests
{
    // Premultiplied channel differences against the SVG library's drawing at the default window's scale: small
    // pictures differ most (the library's edge sampling is coarser), so each picture has a loose bound and all of
    // them together a tight one.
    private const double MeanPerPicture = 6.5;
    private const double MeanOverall = 1.0;
    /// <summary>
    /// The largest share of a picture's pixels, one in ten, that may have a channel more than 48
    /// off.
    /// </summary>
    private const double FarShare = 0.1;

    [Fact]
    public void Every_shipped_sprite_is_drawn_without_the_library_and_matches_its_drawing()
    {
        var root = new EngineOptions().AssetRoot;
        var files = Directory.GetFiles(Path.Combine(root, "sprites"), "*.svg", SearchOption.AllDirectories);
        // Without files the loop would check nothing and the overall mean would be 0 / 0.
        Assert.NotEmpty(files);
        double total = 0;
        long channels = 0;
        foreach (var file in files)
        {
            var picture = VectorRasterizer.Read(File.ReadAllBytes(file));
            Assert.True(picture != null, $"{file} is not drawn by the own rasteriser (a window run would load the SVG library for it)");
            // Half the picture's own size, but at least one pixel. MathF.Round takes halves to the
            // even number, so a width of 25 gives 12.
            var w = Math.Max(1, (int)MathF.Round((float)picture.Width * 0.5f));
            var h = Math.Max(1, (int)MathF.Round((float)picture.Height * 0.5f));
            var own = picture.Draw(w, h);
            Assert.True(own != null, $"{file} is not drawn by the own rasteriser");
            var reference = SvgSpriteLoader.RasterizeWithLibrary(file, w, h);

            double sum = 0;
            var far = 0;
            for (var i = 0; i < own.Length; i += 4)
            {
                var worst = 0;
                for (var k = 0; k < 4; k++)
                {
                    // Multiplying by alpha first keeps the colour stored in fully transparent
                    // pixels, which nobody sees, out of the difference.
                    var d = Math.Abs(Premultiplied(own, i, k) - Premultiplied(reference, i, k));
                    sum += d;
                    worst = Math.Max(worst, d);
                }

                // A pixel counts once, by its worst channel, however many of its channels are off.
                far += worst > 48 ? 1 : 0;
            }

            Assert.True(sum / own.Length <= MeanPerPicture, $"{file}: mean difference {sum / own.Length:F2}");
            // The count is in pixels and the length in bytes, hence the 4: in a 100 by 100
            // picture, 1000 far pixels give 4000 / 40000 = 0.1, which just passes.
            Assert.True(far * 4.0 / own.Length <= FarShare, $"{file}: {far} pixels far off");
            total += sum;
            channels += own.Length;
        }

        Assert.True(total / channels <= MeanOverall, $"mean difference over all pictures {total / channels:F3}");
    }

    /// <summary>
    /// Areas are in user units. The inner square is a hole (100 - 16) if it winds against the outer
    /// one or the rule is evenodd; wound the same way under the default rule it stays filled. Two
    /// round caps of radius 1 add one disc, pi. The bent stroke is two 6 by 2 bars whose 1 by 1
    /// overlap is made up by the mitred corner, so 24.
    /// </summary>
    public static TheoryData<string, double> Areas => new()
    {
        { """<rect x="2" y="3" width="10" height="5"/>""", 50 },
        { """<path d="M0 0 H10 V10 H0 Z"/>""", 100 },
        { """<path d="m0 0 10 0 0 10 -10 0z"/>""", 100 },
        { """<path d="M0,0L10,0L10,10L0,10z M2,2 L2,6 L6,6 L6,2 z"/>""", 100 - 16 },
        { """<path d="M0,0L10,0L10,10L0,10z M2,2 L6,2 L6,6 L2,6 z" fill-rule="evenodd"/>""", 100 - 16 },
        { """<path d="M0,0L10,0L10,10L0,10z M2,2 L6,2 L6,6 L2,6 z"/>""", 100 },
        { """<circle cx="8" cy="8" r="5"/>""", Math.PI * 25 },
        { """<ellipse cx="8" cy="8" rx="6" ry="3"/>""", Math.PI * 18 },
        { """<rect x="1" y="1" width="10" height="10" rx="5"/>""", Math.PI * 25 },
        { """<path d="M1,6a5,5,0,1,0,10,0a5,5,0,1,0-10,0z"/>""", Math.PI * 25 },
        { """<path d="M1 6 A5 5 0 0 0 11 6 A5 5 0 0 0 1 6 Z"/>""", Math.PI * 25 },
        { """<path d="M0 0 Q5 10 10 0 Z"/>""", 10 * 10 * 2 / 6.0 },
        { """<path d="M2 5 L8 5" stroke="#000" stroke-width="2"/>""", 12 },
        { """<path d="M2 5 L8 5" stroke="#000" stroke-width="2" stroke-linecap="round"/>""", 12 + Math.PI },
        { """<path d="M2 5 L8 5" stroke="#000" stroke-width="2" stroke-linecap="square"/>""", 16 },
        { """<path d="M2 2 L8 2 L8 8" fill="none" stroke="#000" stroke-width="2"/>""", 24 },
        { """<rect x="2" y="2" width="8" height="8" fill="none" stroke="#000" stroke-width="2"/>""", 10 * 10 - 6 * 6 },
        { """<g transform="translate(3 1) rotate(90 5 5)"><rect x="0" y="0" width="4" height="2"/></g>""", 8 },
        { """<rect x="0" y="0" width="4" height="4" fill-opacity="0.5"/>""", 8 },
    };

    // The drawn alpha adds up to the shape's area, whatever the form its path data takes.
    [Theory]
    [MemberData(nameof(Areas))]
    public void Shapes_cover_their_area(string shape, double area)
    {
        var picture = VectorRasterizer.Read($"""<svg xmlns="http://www.w3.org/2000/svg" width="16" height="16">{shape}</svg>""");
        Assert.NotNull(picture);
        var rgba = picture.Draw(64, 64);
        Assert.NotNull(rgba);
        double covered = 0;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            // Alpha counts as a fraction, so edge pixels add only the part the shape covers.
            covered += rgba[i] / 255.0;
        }

        // The 16-unit picture is drawn 64 pixels wide, so a square unit is 4 * 4 = 16 pixels: the
        // 10 by 5 rectangle covers 800 pixels, and 800 / 16 = 50.
        Assert.Equal(area, covered / 16, area * 0.01 + 0.05);
    }

    [Theory]
    [InlineData("""<!DOCTYPE svg [<!ENTITY c "#f00">]><svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="&c;"/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><text x="0" y="4">A</text></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" style="fill:red"/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="rgb(255,0,0)"/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4" viewBox="0 0 8 4"><rect width="4" height="4"/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="4mm" height="4mm"><rect width="4" height="4"/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="url(#nowhere)"/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><path d="M0 0 L4 4 X"/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4">""")]
    public void Pictures_beyond_its_subset_are_left_to_the_library(string svg)
    {
        var picture = VectorRasterizer.Read(svg);
        // Either step may decline, since some documents may only prove undrawable once drawing
        // starts.
        Assert.True(picture == null || picture.Draw(4, 4) == null);
    }

    [Fact]
    public void A_picture_it_does_not_draw_is_still_rasterised_by_the_loader()
    {
        var (width, height, rgba) = SvgSpriteLoader.RasterizeText(
            """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" style="fill:#00ff00"/></svg>""", "styled", 1f);
        Assert.Equal((4, 4), (width, height));
        // SVG fills with black by default, so an opaque green pixel shows that the style attribute
        // was honoured.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, rgba[..4]);
    }

    /// <summary>
    /// Alpha is returned as it is; colour is scaled by it in integer arithmetic that rounds down,
    /// so 200 at alpha 100 gives 20000 / 255 = 78.
    /// </summary>
    private static int Premultiplied(byte[] rgba, int i, int channel) =>
        channel == 3 ? rgba[i + 3] : rgba[i + channel] * rgba[i + 3] / 255;
}
