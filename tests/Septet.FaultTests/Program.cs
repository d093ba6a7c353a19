/*
 * Turns the command line into a scale, in which a count of zero switches a form off, and runs the
 * remaining forms: save kills, parallel starts, then level mutations and random play for each
 * chosen mode. The save-kill form starts this same program as its child, so Main looks for that
 * command before it parses anything else. Bad arguments print the usage and return 2, a failed
 * form returns 1 and a passing run 0. An exception in one mode is printed and the next mode still
 * runs.
 */
using System.Globalization;

namespace Septet.FaultTests;

/// <summary>
/// The fault suite from the command line: <c>long</c> runs every form at its long scale and prints the
/// figures; single forms take their own count. Also the child process the save-kill form starts.
/// </summary>
public static class Program
{
    private const string Usage = """
        Septet fault suite. Usage:
          dotnet Septet.FaultTests.dll long                 every form at its long scale (1,000 kills, 20,000 documents per mode, 200 starts, an hour of play per mode)
          dotnet Septet.FaultTests.dll kills N              kill -9 during saves N times
          dotnet Septet.FaultTests.dll documents N          N mutated level documents per mode
          dotnet Septet.FaultTests.dll starts N             N parallel headless starts
          dotnet Septet.FaultTests.dll play SECONDS         random play per mode for SECONDS simulated seconds
        Mode names after the figure (or after "long") limit the per-mode forms to those modes, e.g. "documents 20000 Brimful Twistoff".
        The short form runs with the tests (dotnet test tests/Septet.FaultTests).
        """;

    public static int Main(string[] args)
    {
        // This must come first: the child's second argument is a folder, which the number check
        // below would answer with the usage text.
        if (args.Length == 2 && args[0] == SaveKills.ChildCommand)
        {
            return SaveKills.RunChild(args[1]);
        }

        var scale = FaultScale.Long;
        var form = args.Length > 0 ? args[0] : "";
        // Mode names start after "long", or after the figure of a single form: "documents 20000
        // Brimful" leaves Brimful. With no names left the array is empty, which selects all modes.
        var named = args.Skip(form == "long" ? 1 : 2).ToArray();
        var modes = FaultModes.All.Where(m => named.Length == 0 || named.Contains(m.Game.ToString(), StringComparer.OrdinalIgnoreCase)).ToArray();
        // An unknown name is refused here, because the filter above would drop it silently and the
        // run could pass without playing the mode that was asked for.
        if (named.Any(n => !FaultModes.All.Any(m => m.Game.ToString().Equals(n, StringComparison.OrdinalIgnoreCase))))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (form != "long")
        {
            // The figure is read as a double because play takes fractions of a second; the other
            // forms cut it to a whole number, so 2.9 kills means two.
            if (args.Length < 2 || !double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n <= 0)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }

            // Each form starts from the long scale and zeroes the other counts, which keeps the
            // seed. An unknown form yields null and ends in the usage text.
            scale = form switch
            {
                "kills" => scale with { Kills = (int)n, Documents = 0, Starts = 0, PlaySeconds = 0 },
                "documents" => scale with { Kills = 0, Documents = (int)n, Starts = 0, PlaySeconds = 0 },
                "starts" => scale with { Kills = 0, Documents = 0, Starts = (int)n, PlaySeconds = 0 },
                "play" => scale with { Kills = 0, Documents = 0, Starts = 0, PlaySeconds = n },
                _ => null!,
            };
            if (scale == null)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        Engine.Core.Log.Echo = null;
        var failed = false;
        if (scale.Kills > 0)
        {
            failed |= SaveKills.Run(scale.Kills, scale.Seed, Console.Out).Broken > 0;
        }

        if (scale.Starts > 0)
        {
            var starts = ParallelStarts.Run(scale.Starts, Console.Out);
            // A start that was killed is missing from Ended but not counted in Failed, so both
            // figures have to be checked.
            failed |= starts.Ended != starts.Starts || starts.Failed > 0;
        }

        foreach (var mode in modes)
        {
            try
            {
                if (scale.Documents > 0)
                {
                    // The result is not used, so mutations fail the run only by throwing. Random
                    // play can fail it either by throwing or through its count of stuck levels.
                    LevelMutations.Run(mode, scale.Documents, scale.Seed, Console.Out);
                }

                if (scale.PlaySeconds > 0)
                {
                    failed |= RandomPlay.Run(mode, scale.PlaySeconds, scale.Seed, Console.Out).Stuck > 0;
                }
            }
            catch (Exception e)
            {
                failed = true;
                Console.WriteLine($"{mode.Game}: FAILED {e.Message}");
                for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
                {
                    Console.WriteLine($"  because: {inner.Message}");
                }
            }
        }

        Console.WriteLine(failed ? "fault suite: FAILED" : "fault suite: passed");
        return failed ? 1 : 0;
    }
}
