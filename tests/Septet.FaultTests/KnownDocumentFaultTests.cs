/*
 * Takes shipped levels, breaks one thing in each and checks that the game refuses them while
 * loading. The tests differ only in how they edit the JSON; AssertRefusedAtLoad then writes the
 * result as a one-level folder, points the mode at it and opens it through the real menu. Each
 * refusal must name the file, the member and the reason, leave no level object and log exactly one
 * error.
 */
using System.Text.Json.Nodes;
using Septet.Engine.Core;

namespace Septet.FaultTests;

/// <summary>Level documents that once loaded and then failed every frame: each is refused at load now.</summary>
public sealed class KnownDocumentFaultTests
{
    /// <summary>
    /// The first row points an arm at the document's root through an empty reference, the second
    /// puts a null ahead of the first arm. Both edit the raw text, so the search depends on the
    /// shipped files' exact line breaks and indentation.
    /// </summary>
    [Theory]
    [InlineData("\"Tiles\": { \"ref\": \"\" }", "_listTile[0].Tiles", "holds the rotator itself")]
    [InlineData("null, {", "_listTile[0]", "an arm of the rotator is empty")]
    public void A_broken_rotator_arm_is_refused_at_load_with_its_file_and_path(string replacement, string member, string reason)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        // The first shipped level from the middle of the set that has a rotator.
        var original = Enumerable.Range(50, 50)
            .Select(n => File.ReadAllText(Path.Combine(assets, "levels", "slideout", $"{n}.json")))
            .First(t => t.Contains("\"_listTile\": [\n                {", StringComparison.Ordinal));

        // The first rotator's first arm, whichever tile it holds in the shipped level.
        var text = replacement.StartsWith("null", StringComparison.Ordinal)
            ? original.Replace("\"_listTile\": [\n                {", "\"_listTile\": [\n                " + replacement, StringComparison.Ordinal)
            : new System.Text.RegularExpressions.Regex("\"Tiles\": \\{ \"ref\": \"[^\"]+\" \\}").Replace(original, replacement, 1);
        // Guards against an edit that matched nothing, which would send an intact level to the
        // check.
        Assert.NotEqual(original, text);

        AssertRefusedAtLoad(Shell.GameMode.Slideout, JsonNode.Parse(text)!, "fault-known-rotator", member, reason);
    }

    [Theory]
    [InlineData("bow-tie", "Points", "the outline crosses itself")]
    [InlineData("hole-on-edge", "Holes", "breaks through edge")]
    [InlineData("null-ignore", "_colIgnore", "must be a list")]
    public void A_broken_twistoff_piece_is_refused_at_load_with_its_file_and_path(string fault, string member, string reason)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "levels", "twistoff", "1.json")))!;
        // Takes the first child that has a polygon collider, so the test does not depend on the
        // name or place of a piece.
        var piece = level["children"]!.AsArray().First(c => c!["set"]?["HoledPolygonCollider2D"] != null)!["set"]!;
        switch (fault)
        {
            // The edge from (-1, -1) to (1, 1) and the edge from (1, -1) to (-1, 1) meet at (0,
            // 0), so the outline crosses itself.
            case "bow-tie":
                // Such an outline made the splitter throw from the physics step, or recurse until the stack ran out.
                piece["HoledPolygonCollider2D"]!["Points"] = JsonNode.Parse("[[-1, -1], [1, 1], [1, -1], [-1, 1]]");
                break;
            case "hole-on-edge":
                // The first hole is moved onto the outline's first corner, so it cannot lie inside
                // the piece whatever shape the level gives it.
                var first = piece["HoledPolygonCollider2D"]!["Points"]![0]!;
                piece["HoledPolygonCollider2D"]!["Holes"]![0] = JsonNode.Parse($"[{first[0]}, {first[1]}]");
                break;
            default:
                // Assigning null keeps the key with an explicit JSON null, which is a different
                // case from a missing field.
                piece["JisawScrew"]!["_colIgnore"] = null;
                break;
        }

        AssertRefusedAtLoad(Shell.GameMode.Twistoff, level, "fault-known-piece-" + fault, member, reason);
    }

    [Fact]
    public void A_brimful_level_asking_for_more_balls_than_the_pool_is_refused_at_load()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "levels", "brimful", "20.json")))!;
        // Only a button that already sets its ball count will do, since the next line overwrites
        // that value.
        var button = level["children"]!.AsArray().First(c => c!["set"]?["BallButton"]?["_totalBall"] != null)!;
        button["set"]!["BallButton"]!["_totalBall"] = 1_000_000_000;

        AssertRefusedAtLoad(Shell.GameMode.Brimful, level, "fault-known-pool", "_totalBall", "more than the 100 of the ball pool");
    }

    [Theory]
    [InlineData("_capacity", 0, "capacity must be at least 1 litre")]
    [InlineData("_currentCapacity", 99, "outside 0..6")]
    [InlineData("_currentCapacity", -1, "outside 0..6")]
    [InlineData("_trueCapacity", 7, "target of 7 litres is outside 0..6")]
    public void A_quench_bottle_that_cannot_hold_its_water_is_refused_at_load(string field, int value, string reason)
    {
        // Such bottles used to be refused only as the level woke, leaving an unplayable level on screen.
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "levels", "quench", "5.json")))!;
        var bottle = level["children"]!.AsArray().First(c => c!["set"]?["BottleBase"] != null)!["set"]!["BottleBase"]!;
        // The expected messages quote the range 0..6, so the chosen bottle must hold 6. If the
        // shipped level changes, this fails first and shows why.
        Assert.Equal(6, (int)bottle["_capacity"]!);

        // A target is only read on a bottle that has one.
        bottle["_needCapacity"] = true;
        bottle["_trueCapacity"] = 1;
        // Written last so that the row's value wins over the valid target of 1 set above; in the
        // last row, 7 replaces it.
        bottle[field] = value;

        AssertRefusedAtLoad(Shell.GameMode.Quench, level, "fault-known-bottle", field, reason);
    }

    /// <summary>
    /// Writes the level as 0.json under the given name and expects its refusal. The name must not
    /// be that of a shipped level folder, because the folder is deleted at the end.
    /// </summary>
    private static void AssertRefusedAtLoad(Shell.GameMode mode, JsonNode level, string name, string member, string reason)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var folder = Path.Combine(assets, "levels", name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "0.json"), level.ToJsonString());
        try
        {
            using var rig = new GameRig();
            var entry = rig.Menu.ListMode.Single(m => m.Game == mode);
            // The entry is redirected before PlayLevel, so level 0 of this mode resolves to the
            // file just written.
            entry.ResourcePath = "levels/" + name;
            entry.LevelCount = 1;
            // Read after the rig has started, so that only errors from opening the level are
            // counted.
            var errors = Log.ErrorCount;
            rig.Menu.PlayLevel(mode, 0);
            rig.Host.Advance(1f);
            // With no problem reported the text is empty, and the first Contains fails with a
            // readable message.
            var problem = rig.Menu.LevelLoadProblem ?? "";
            Assert.Contains($"levels/{name}/0.json", problem, StringComparison.Ordinal);
            Assert.Contains(member, problem, StringComparison.Ordinal);
            Assert.Contains(reason, problem, StringComparison.Ordinal);
            Assert.Null(rig.Menu.LevelObject);
            Assert.Equal(errors + 1, Log.ErrorCount);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
