/*
 * Checks how SafeAreaInsets text is parsed and how WindowScreen subtracts the insets from its
 * size.
 */
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Hosting;

public class WindowScreenTests
{
    /// <summary>
    /// Insets come as left, top, right, bottom: 20, 40, 10, 0 leave a width of 540 - 20 - 10 = 510
    /// and a height of 960 - 40 = 920.
    /// </summary>
    [Theory]
    [InlineData("0,0,0,0", 0, 0, 540, 960)]
    [InlineData("0,88,0,34", 0, 88, 540, 838)]
    [InlineData("20, 40, 10, 0", 20, 40, 510, 920)]
    public void A_simulated_inset_shrinks_the_safe_area(string text, float x, float y, float w, float h)
    {
        Assert.True(SafeAreaInsets.TryParse(text, out var insets, out _));
        var screen = new WindowScreen(540, 960, insets);
        Assert.Equal(new RectF(x, y, w, h), screen.SafeArea);
    }

    [Theory]
    [InlineData("1,2,3")]
    [InlineData("a,b,c,d")]
    [InlineData("-1,0,0,0")]
    [InlineData("0,0,0,99999")]
    [InlineData(null)]
    public void Malformed_insets_are_refused_with_a_reason(string? text)
    {
        Assert.False(SafeAreaInsets.TryParse(text, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void The_safe_area_follows_a_resized_window_and_never_goes_negative()
    {
        var screen = new WindowScreen(540, 960, new SafeAreaInsets(0, 100, 0, 100));
        Assert.True(screen.Update(300, 150));
        // The same size again is no change, so Update returns false.
        Assert.False(screen.Update(300, 150));
        // Insets of 100 + 100 exceed the height of 150, so the height stops at 0 instead of -50.
        Assert.Equal(new RectF(0, 100, 300, 0), screen.SafeArea);
        Assert.Equal(new RectF(0, 0, 540, 960), new FixedScreen().SafeArea);
    }
}
