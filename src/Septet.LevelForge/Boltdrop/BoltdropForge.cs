/*
 * Runs the generator against a temporary copy of the assets, prints a table row per level and
 * returns two files for each: the authoring document and the game asset. Both are built in memory
 * and handed to the caller, so the temporary folder can go before the list is used.
 */
using System.Globalization;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Boltdrop;

/// <summary>The boltdrop sub-command: generate the corridors, prove each level through the game, write its documents and print its measures.</summary>
public sealed class BoltdropForge : IForgeMode
{
    public string Name => "boltdrop";

    public string Description => "Keys, bombs, enemies and traps: levels 0 to 64, each proven by replaying its stored pulls through the game.";

    public ulong DefaultSeed => 20;

    public int LevelCount => BoltdropRamp.LevelCount;

    public IReadOnlyList<ForgeFile> Forge(ForgeRequest request, IProgress<ForgeStep> progress)
    {
        var root = ScratchAssets();
        try
        {
            // Generate throws when a level cannot be proven, so the caller gets the full list or
            // none; the finally block still removes the folder.
            var levels = new BoltdropGenerator(request.Seed, root).Generate(request.LevelCount, progress);
            Console.Out.WriteLine("level  cells storeys keys hazards  winning/orders  pressure  naive lose  seconds  introduces");
            var files = new List<ForgeFile>(levels.Count * 2);
            foreach (var level in levels)
            {
                var m = level.Measures;
                // Placeholders follow argument numbers, not columns: {9} (storeys) and {10} (naive
                // losses) are printed before {7} and {8}. Append a new argument at the end, or
                // renumber them.
                Console.Out.WriteLine(string.Format(
                    CultureInfo.InvariantCulture,
                    "{0,5}  {1,5} {9,7} {2,4} {3,7}  {4,7}/{5,-6}  {6,8:F3}  {10,10}  {7,7:F1}  {8}",
                    level.Index,
                    level.Plan.Cells,
                    m.Keys,
                    m.Hazards,
                    m.WinningOrders,
                    m.Orders,
                    m.OrderPressure,
                    m.Seconds,
                    m.Introduces ?? (BoltdropRamp.Standouts.Contains(level.Index) ? "(standout)" : BoltdropRamp.IsBreather(level.Index) ? "(breather)" : ""),
                    level.Plan.IsTower ? 3 : level.Plan.Ledges.Any(k => k != KeyKind.None) || level.Plan.Upper.Any(t => t != Thing.Empty) ? 2 : 1,
                    $"{NaiveLosses(level.Plan, level.Index)}/{BoltdropNaive.Players(level.Index)}"));
                files.Add(new ForgeFile(ForgePaths.Authoring(Name, level.Index), BoltdropDocument.Write(level), ForgeFileKind.Authoring));
                files.Add(new ForgeFile(ForgePaths.Asset(Name, level.Index), BoltdropLevelAsset.Write(level.Plan, level.Index), ForgeFileKind.Asset));
            }

            return files;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Plays the naive orders by the rules in BoltdropModel, not through the game, and counts only
    /// those with a Lost verdict.
    /// </summary>
    private static int NaiveLosses(BoltdropPlan plan, int level) =>
        BoltdropNaive.Orders(plan).Take(BoltdropNaive.Players(level)).Count(o => BoltdropModel.Play(plan, o) == Verdict.Lost);

    /// <summary>A private copy of the game's assets, where candidate levels are written for the proof.</summary>
    internal static string ScratchAssets()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        // The fresh GUID gives each run its own folder, so runs side by side do not delete each
        // other's files.
        var root = Path.Combine(Path.GetTempPath(), "septet-boltdrop-" + Guid.NewGuid().ToString("N"));
        // Levels are not copied: the generator creates its own folder for candidates under this
        // root. A replay sees only the folders named here, so a new kind of asset it loads must be
        // added.
        foreach (var folder in new[] { "prefabs", "anim", "skeletons", "sprites", "audio", "settings" })
        {
            FolderCopy.Tree(Path.Combine(source, folder), Path.Combine(root, folder));
        }

        return root;
    }
}
