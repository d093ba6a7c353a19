/*
 * Launches the game as separate processes, each with its own new data folder and a 150-frame
 * headless run, and tallies how they end. Run blocks until each start has ended or been killed at
 * the 120-second limit, then logs one line and returns the figures; judging them is left to the
 * caller. The loop bodies run in parallel and share the counters, so these change only under the
 * gate.
 */
using System.Diagnostics;

namespace Septet.FaultTests;

/// <summary>
/// Starts the real game headless many times at once, through the loading screen with its sprite preloading,
/// and sees every start end. A lock taken inside an assembly-load handler used to stall some of them.
/// </summary>
public static class ParallelStarts
{
    public sealed record Figures(int Starts, int Ended, int Failed, double SlowestSeconds);

    public static Figures Run(int starts, TextWriter log)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Septet.dll");
        var width = Math.Max(2, Environment.ProcessorCount);
        var ended = 0;
        var failed = 0;
        var slowest = 0.0;
        var gate = new object();
        Parallel.For(0, starts, new ParallelOptions { MaxDegreeOfParallelism = width }, i =>
        {
            var folder = Path.Combine(Path.GetTempPath(), "septet-start-" + Guid.NewGuid().ToString("N"));
            var clock = Stopwatch.StartNew();
            var info = new ProcessStartInfo(SaveKills.DotnetHost(), [game, "--headless", "--frames", "150", "--data-dir", folder])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info)!;
            // Both pipes are drained in the background: a child that fills a redirected pipe
            // nobody reads blocks on its write and would look like a stalled start.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            var done = process.WaitForExit(TimeSpan.FromSeconds(120));
            if (!done)
            {
                process.Kill(entireProcessTree: true);
            }

            lock (gate)
            {
                // A start killed at the limit counts only as not ended, and its exit code is
                // ignored: of 10 starts with one killed and one exiting with 3, Ended is 9 and
                // Failed is 1.
                ended += done ? 1 : 0;
                failed += done && process.ExitCode != 0 ? 1 : 0;
                slowest = Math.Max(slowest, clock.Elapsed.TotalSeconds);
            }

            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        });

        log.WriteLine($"parallel starts: {ended} of {starts} ended ({failed} with a non-zero exit), slowest {slowest:F1} s");
        return new Figures(starts, ended, failed, slowest);
    }
}
