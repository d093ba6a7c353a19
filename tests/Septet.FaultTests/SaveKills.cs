using System.Diagnostics;
using System.Text.Json;
using Septet.Platform;
using Septet.Shell;

namespace Septet.FaultTests;

/// <summary>
/// Kills a child process in the middle of its saves, again and again, and reads what it left: the save must
/// always be whole. Every fifth round two writers share the folder, as two copies of the game would.
/// </summary>
public static class SaveKills
{
    public const string ChildCommand = "save-loop";

    public sealed record Figures(int Kills, int Broken, int SecondWriterRefused);

    /// <summary>The child: saves the progress record as fast as it can until it is killed.</summary>
    public static int RunChild(string folder)
    {
        using var store = new FilePreferenceStore(folder);
        var data = GameData.CreateDefault();
        Console.WriteLine(store.ReadOnlyReason == null ? "writing" : "refused");
        Console.Out.Flush();
        // A child whose parent died without killing it stops by itself.
        var clock = Stopwatch.StartNew();
        for (var i = 0; clock.Elapsed < TimeSpan.FromMinutes(1); i++)
        {
            data.Get(GameMode.Quench)!.CurrentLevel = i % 100;
            store.SetString("game-data", GameDataCodec.Write(data));
            store.SetInt("count", i);
        }

        return 0;
    }

    public static Figures Run(int kills, int seed, TextWriter log)
    {
        var folder = Path.Combine(Path.GetTempPath(), "septet-kills-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var broken = 0;
        var refused = 0;
        var saved = false;
        try
        {
            for (var k = 0; k < kills; k++)
            {
                var first = Start(folder, out var firstSays);
                Process? second = null;
                if (k % 5 == 4)
                {
                    second = Start(folder, out var secondSays);
                    refused += secondSays == "refused" ? 1 : 0;
                }

                Thread.Sleep(random.Next(5, 80));
                first.Kill();
                second?.Kill();
                first.WaitForExit();
                second?.WaitForExit();
                first.Dispose();
                second?.Dispose();
                // A child killed before its first save leaves no file, which is fine until one has existed.
                var exists = File.Exists(Path.Combine(folder, FilePreferenceStore.FileName));
                saved |= exists;
                if (firstSays == "writing" && (exists || saved) && Problem(folder) is { } problem)
                {
                    broken++;
                    log.WriteLine($"kill {k}: {problem}");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        log.WriteLine($"save kills: {kills} kills, {broken} broken saves, {refused} of {kills / 5} second writers refused");
        return new Figures(kills, broken, refused);
    }

    private static Process Start(string folder, out string says)
    {
        var info = new ProcessStartInfo(DotnetHost(), [Path.Combine(AppContext.BaseDirectory, "Septet.FaultTests.dll"), ChildCommand, folder])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var process = Process.Start(info) ?? throw new InvalidOperationException("the save child did not start");
        says = process.StandardOutput.ReadLine() ?? "";
        return process;
    }

    internal static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>What is wrong with the save left in <paramref name="folder"/>, or null when it is whole.</summary>
    private static string? Problem(string folder)
    {
        var path = Path.Combine(folder, FilePreferenceStore.FileName);
        if (!File.Exists(path))
        {
            return "no save at all";
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var record = doc.RootElement.GetProperty("game-data").GetString() ?? "";
            GameDataCodec.Read(record, out var mended, out var problem);
            return mended ? "the record needed mending: " + problem : null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return $"{new FileInfo(path).Length} bytes, not a save: {e.Message}";
        }
    }
}
