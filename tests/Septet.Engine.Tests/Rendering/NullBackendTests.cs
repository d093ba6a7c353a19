/*
 * Checks that the null backend measures text from character counts, line counts and an average
 * advance, without real glyphs.
 */
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Rendering;

public class NullBackendTests
{
    /// <summary>
    /// In the last case "there" has five characters against two in "Hi", so the second line sets
    /// the width; empty text still counts as one line high.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 20f)]
    [InlineData("Hello", 5 * 20f * NullRenderBackend.AverageAdvance, 20f)]
    [InlineData("Hi\nthere", 5 * 20f * NullRenderBackend.AverageAdvance, 40f)]
    public void Text_is_measured_by_its_longest_line_and_line_count(string text, float width, float height)
    {
        var backend = new NullRenderBackend();
        var size = backend.MeasureText(backend.GetFont(FontStyle.Bold, 20f), text, 20f);
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
    }
}
