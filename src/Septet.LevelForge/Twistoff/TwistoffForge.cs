/*
 * Runs the whole twistoff job: the generator makes every requested level first, then each one is
 * turned into an authoring document and a game asset, and its measures go into the request's
 * report. The files are only returned, not written to disk here. An exception from the generator
 * or a writer ends the run without a file list.
 */
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Twistoff;

/// <summary>The twistoff sub-command: generate and solve each level, write its document and its asset, and report its measures.</summary>
public sealed class TwistoffForge : IForgeMode
{
    public string Name => "twistoff";

    public string Description => "Screws, holes and hanging pieces: levels 0 to 99, each solved shortest and proven by physics replay in the tests.";

    public ulong DefaultSeed => 16;

    public int LevelCount => TwistoffPlan.LevelCount;

    public IReadOnlyList<ForgeFile> Forge(ForgeRequest request, IProgress<ForgeStep> progress)
    {
        var levels = new TwistoffGenerator(request.Seed).Generate(request.LevelCount, progress);
        var files = new List<ForgeFile>(levels.Count * 2);
        foreach (var level in levels)
        {
            // Both files take their path from the same mode name and level index, which keeps the
            // pair matched.
            files.Add(new ForgeFile(ForgePaths.Authoring(Name, level.Index), TwistoffAuthoring.Write(level), ForgeFileKind.Authoring));
            files.Add(new ForgeFile(ForgePaths.Asset(Name, level.Index), TwistoffLevelAsset.Write(level), ForgeFileKind.Asset));
            var m = level.Measures;
            var r = request.Report;
            r.Add(level.Index, "pieces", level.Board.Pieces.Count);
            r.Add(level.Index, "layers", m.Layers);
            r.Add(level.Index, "holes", level.Board.Holes.Count);
            r.Add(level.Index, "moves", m.Moves);
            r.Add(level.Index, "positions", m.Positions);
            // Read this with "all counted" below: at 1 it is the full count, at 0 only the
            // distinct dead ends that random play ran into.
            r.Add(level.Index, "dead ends", m.DeadEnds);
            r.Add(level.Index, "all counted", m.DeadEndsCounted ? 1 : 0);
            // Shares are fractions, so 0.25 is reported as 25.
            r.Add(level.Index, "stuck plays %", 100 * m.Stuck.Share, "F0");
            r.Add(level.Index, "untold", m.Stuck.Undecided);
            r.Add(level.Index, "random wins %", 100 * m.Stuck.WonShare, "F0");
            r.Add(level.Index, "game trapped %", 100 * m.GameTrappedShare, "F0");
            r.Add(level.Index, "careless trapped %", 100 * m.CarelessTrappedShare, "F0");
            r.Add(level.Index, "naive wins", m.NaiveWinners);
            r.Add(level.Index, "swing", m.Swing ? 1 : 0);
            r.Add(level.Index, "freed by fall", m.FreedByFall ? 1 : 0);
            r.Add(level.Index, "moves with ad", m.AdMoves);
            // A negative rescue share marks a level without an ad hole; it stays −1 rather than
            // being scaled to −100.
            r.Add(level.Index, "ad rescues %", m.AdRescue < 0 ? -1 : 100 * m.AdRescue, "F0");
            r.Add(level.Index, "idle spares", m.IdleFreeHoles);
        }

        return files;
    }
}
