/*
 * Logs events into a temporary folder and reads the resulting file back line by line, parsing a
 * line as one JSON document. The writer is disposed before the file is opened, so both tests look
 * at finished output. One test fixes the shape of a line and its echo in the debug log, the other
 * its integrity under parallel calls.
 */
using System.Text.Json;
using Septet.Engine.Core;
using Septet.Platform;

namespace Septet.Tests.Platform;

public sealed class FileAnalyticsTests
{
    [Fact]
    public void Events_are_json_lines_with_ordered_text_and_number_parameters_and_echo_to_the_debug_log()
    {
        using var dir = new TempDir();
        // The debug log is shared, so it is emptied first; an echo from an earlier test could
        // otherwise satisfy the last assertion.
        Log.Clear();
        using (var analytics = new FileAnalytics(dir.Path))
        {
            analytics.LogEvent("ad_inter_load");
            analytics.LogEvent("ad_impression", AnalyticsParameter.Of("ad_source", "House"), AnalyticsParameter.Of("value", 0.0125), AnalyticsParameter.Of("currency", "USD"));
        }

        var lines = File.ReadAllLines(dir.File(FileAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("ad_inter_load", first.RootElement.GetProperty("name").GetString());
        // An event without parameters still writes an empty array, because GetProperty would throw
        // if the field were left out.
        Assert.Equal(0, first.RootElement.GetProperty("params").GetArrayLength());
        Assert.True(first.RootElement.GetProperty("time").TryGetDateTimeOffset(out _));

        using var second = JsonDocument.Parse(lines[1]);
        var ps = second.RootElement.GetProperty("params").EnumerateArray().ToList();
        Assert.Equal(["ad_source", "value", "currency"], ps.Select(p => p.GetProperty("name").GetString()));
        Assert.Equal(0.0125, ps[1].GetProperty("value").GetDouble());
        Assert.Equal(JsonValueKind.String, ps[2].GetProperty("value").ValueKind);
        Assert.True(Log.Contains("analytics: ad_impression ad_source=\"House\", value=0.0125, currency=\"USD\""));
    }

    [Fact]
    public void Events_from_many_threads_each_make_one_whole_line()
    {
        using var dir = new TempDir();
        using (var analytics = new FileAnalytics(dir.Path))
        {
            Parallel.For(0, 800, i => analytics.LogEvent("e", AnalyticsParameter.Of("i", i)));
        }

        // Threads finish in no fixed order, hence the sort. A torn line would fail to parse, and a
        // lost or doubled event would break the match with 0 to 799.
        var seen = File.ReadAllLines(dir.File(FileAnalytics.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params")[0].GetProperty("value").GetInt32())
            .Order();
        Assert.Equal(Enumerable.Range(0, 800), seen);
    }
}
