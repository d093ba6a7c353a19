using Septet.Engine.Core;

namespace Septet.FaultTests;

/// <summary>Level documents that once loaded and then failed every frame: each is refused at load now.</summary>
public sealed class KnownDocumentFaultTests
{
    [Fact]
    public void A_rotator_tile_that_is_the_level_root_is_refused_at_load_with_its_file_and_path()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var text = File.ReadAllText(Path.Combine(assets, "levels", "slideout", "50.json"))
            .Replace("\"Tiles\": { \"ref\": \"Board/Rotator0/Container/Tile33\" }", "\"Tiles\": { \"ref\": \"\" }", StringComparison.Ordinal);
        Assert.Contains("\"Tiles\": { \"ref\": \"\" }", text, StringComparison.Ordinal);
        var folder = Path.Combine(assets, "levels", "fault-known-rotator");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "0.json"), text);
        try
        {
            using var rig = new GameRig();
            var entry = rig.Menu.ListMode.Single(m => m.Game == Shell.GameMode.Slideout);
            entry.ResourcePath = "levels/fault-known-rotator";
            entry.LevelCount = 1;
            var errors = Log.ErrorCount;
            rig.Menu.PlayLevel(Shell.GameMode.Slideout, 0);
            rig.Host.Advance(1f);
            var problem = rig.Menu.LevelLoadProblem ?? "";
            Assert.Contains("levels/fault-known-rotator/0.json", problem, StringComparison.Ordinal);
            Assert.Contains("_listTile[0].Tiles", problem, StringComparison.Ordinal);
            Assert.Contains("holds the rotator itself", problem, StringComparison.Ordinal);
            Assert.Null(rig.Menu.LevelObject);
            Assert.Equal(errors + 1, Log.ErrorCount);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
