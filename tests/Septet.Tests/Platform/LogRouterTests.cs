/*
 * Checks which log lines LogRouter sends to the console and which to its file. A StringWriter
 * plays the console and a TempDir holds the file, so a test can compare both ends after feeding
 * lines through WriteLine. The file is read only after the router has been disposed. The last test
 * passes no folder, which leaves the console as the one output.
 */
using Septet.Platform;

namespace Septet.Tests.Platform;

public class LogRouterTests
{
    [Theory]
    [InlineData(false, new[] { "[Warning] w", "[Error] e" })]
    [InlineData(true, new[] { "analytics: select_mode", "diagnostic", "[Warning] w", "[Error] e" })]
    public void The_console_gets_warnings_and_errors_unless_verbose_and_the_file_gets_every_line(bool verbose, string[] shown)
    {
        using var dir = new TempDir();
        using var console = new StringWriter();
        using (var router = new LogRouter(console, verbose, dir.Path))
        {
            foreach (var line in new[] { "analytics: select_mode", "diagnostic", "[Warning] w", "[Error] e" })
            {
                router.WriteLine(line);
            }
        }

        // StringWriter ends lines with the platform's newline, so trimming removes the "\r" that a
        // split on "\n" leaves on Windows.
        Assert.Equal(shown, console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal(4, File.ReadAllLines(Path.Combine(dir.Path, LogRouter.FileName)).Length);
    }

    [Fact]
    public void The_file_stays_under_its_cap_keeping_one_older_generation()
    {
        using var dir = new TempDir();
        using var console = new StringWriter();
        using (var router = new LogRouter(console, verbose: false, dir.Path, cap: 4096))
        {
            // The text alone is 7,890 bytes (5,000 for "line " and 2,890 for the digits), so a
            // single 4096-byte file cannot hold it and a rollover must happen.
            for (var i = 0; i < 1000; i++)
            {
                router.WriteLine("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        var file = Path.Combine(dir.Path, LogRouter.FileName);
        Assert.InRange(new FileInfo(file).Length, 1, 4096);
        Assert.InRange(new FileInfo(file + ".1").Length, 1, 4096);
        Assert.EndsWith("line 999", File.ReadAllLines(file)[^1], StringComparison.Ordinal);
        Assert.Equal("", console.ToString());
    }

    [Fact]
    public void No_data_folder_means_no_file_and_nothing_lost_on_the_console()
    {
        using var console = new StringWriter();
        using var router = new LogRouter(console, verbose: false, folder: null);
        router.WriteLine("[Error] still shown");
        Assert.Null(router.FilePath);
        Assert.Contains("still shown", console.ToString(), StringComparison.Ordinal);
    }
}
