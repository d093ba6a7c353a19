/*
 * Turns a seed and a level count into files held in memory: Forge has InkpathGenerator build the
 * boards, then renders each into three files and adds one shared picture per grid size. It records
 * each board's counts in the request's report along the way. Report is a separate path that hands
 * its work to InkpathReport.
 */
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Inkpath;

/// <summary>The inkpath sub-command: generate the boards and write each level's authoring document, asset, hint and board pictures.</summary>
public sealed class InkpathForge : IForgeMode
{
    public string Name => "inkpath";

    /// <summary>
    /// The 84 is plain text, so it must be changed by hand when InkpathGenerator.LevelCount (85,
    /// counting level 0) changes.
    /// </summary>
    public string Description => "Endpoint pairs and walls: levels 0 (the lesson) to 84, each with its intended paths and hint picture.";

    public ulong DefaultSeed => 11;

    public int LevelCount => InkpathGenerator.LevelCount;

    public static string HintFile(int level) => $"assets/{InkpathLevelAsset.HintSprite(level)}.svg";

    public static string BoardFile(int cols, int rows) => $"assets/{InkpathLevelAsset.BoardSprite(cols, rows)}.svg";

    public IReadOnlyList<ForgeFile> Forge(ForgeRequest request, IProgress<ForgeStep> progress)
    {
        var boards = new InkpathGenerator(request.Seed).Generate(request.LevelCount, progress);
        var files = new List<ForgeFile>(boards.Count * 3);
        // Boards of equal size share one picture, so the set drops repeats; its sorting by
        // columns, then rows, keeps the output order stable.
        var sizes = new SortedSet<(int Cols, int Rows)>();
        foreach (var board in boards)
        {
            files.Add(new ForgeFile(ForgePaths.Authoring(Name, board.Index), InkpathAuthoring.Write(board), ForgeFileKind.Authoring));
            files.Add(new ForgeFile(ForgePaths.Asset(Name, board.Index), InkpathLevelAsset.Write(board), ForgeFileKind.Asset));
            files.Add(new ForgeFile(HintFile(board.Index), InkpathSvg.Hint(board), ForgeFileKind.Asset));
            sizes.Add((board.Cols, board.Rows));
            request.Report.Add(board.Index, "cells", board.Cols * board.Rows);
            request.Report.Add(board.Index, "pairs", board.Pairs.Count);
            // Counts inner walls only, without the outline: the 5 by 7 lesson reports 35 cells, 1
            // pair and 0 walls.
            request.Report.Add(board.Index, "walls", board.Walls.Count);
        }

        foreach (var (cols, rows) in sizes)
        {
            files.Add(new ForgeFile(BoardFile(cols, rows), InkpathSvg.Board(cols, rows), ForgeFileKind.Asset));
        }

        return files;
    }

    public LevelReport Report(string repositoryRoot, int count, IProgress<ForgeStep>? progress) =>
        InkpathReport.Build(repositoryRoot, count, progress);
}
