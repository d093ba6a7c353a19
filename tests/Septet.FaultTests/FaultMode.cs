using Septet.Shell;

namespace Septet.FaultTests;

/// <summary>One mode as the fault suite sees it: its value, the asset folder of its levels, and the faults known to be open in it.</summary>
public sealed record FaultMode(GameMode Game, string LevelFolder, params KnownFault[] Known)
{
    /// <summary>The shipped level files, in level order.</summary>
    public string[] LevelFiles(string assetRoot)
    {
        var files = new List<string>();
        for (var n = 0; File.Exists(Path.Combine(assetRoot, LevelFolder, n + ".json")); n++)
        {
            files.Add(Path.Combine(assetRoot, LevelFolder, n + ".json"));
        }

        return [.. files];
    }
}
