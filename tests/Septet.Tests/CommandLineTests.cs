namespace Septet.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("540x960", true, 540, 960)]
    [InlineData("1080X1920", true, 1080, 1920)]
    [InlineData("540", false, 0, 0)]
    [InlineData("540x", false, 0, 0)]
    [InlineData("-540x960", false, 0, 0)]
    [InlineData("99x960", false, 0, 0)]
    [InlineData("540x9000", false, 0, 0)]
    public void Window_sizes_are_WxH_within_bounds(string text, bool ok, int width, int height)
    {
        Assert.Equal(ok, Program.TryParseSize(text, out var w, out var h));
        if (ok)
        {
            Assert.Equal((width, height), (w, h));
        }
    }

    [Theory]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--size", "big")]
    [InlineData("--safe-area", "1,2")]
    public void Bad_window_options_exit_with_a_usage_error_before_opening_anything(string option, string value) =>
        Assert.Equal(2, Program.Main([option, value]));
}
