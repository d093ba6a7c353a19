/*
 * Plays one small level in both pull orders and both mirror images, and expects a win only when
 * the bomb drops before the gate opens. Each case is judged twice: first by the rules model, then
 * in the game itself, by writing the plan as a level into a scratch asset folder and replaying
 * timed steps under two seeds. The folder is deleted even when an assertion fails.
 */
using Septet.LevelForge.Boltdrop;

namespace Septet.LevelForge.Tests.Boltdrop;

/// <summary>A corner box in the game: its slanted key lets the bomb fall onto what stands beneath, at either end.</summary>
public class BoltdropCornerBoxTests
{
    // The pirate faces the woman across a gate; the corner box's bomb over him is the only answer.
    private static BoltdropPlan Plan(bool mirrored)
    {
        // Four cells have three gates between them, so the third array is one shorter than the
        // others.
        var plan = new BoltdropPlan(
            [Thing.Pirate, Thing.Woman, Thing.Empty, Thing.Man],
            [Thing.Bomb, Thing.Empty, Thing.Empty, Thing.Empty],
            [KeyKind.Tap, KeyKind.None, KeyKind.None],
            [KeyKind.Slant, KeyKind.None, KeyKind.None, KeyKind.None]);
        return mirrored ? plan.Mirror() : plan;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void The_bomb_strikes_the_enemy_beneath_only_while_the_way_is_still_shut(bool mirrored, bool bombFirst)
    {
        var plan = Plan(mirrored);
        // Mirroring turns gate i into 2 - i and ledge i into 3 - i, so Gate0 and the ledge over
        // cell 0 become numbers 2 and 3.
        var gate = BoltdropPlan.GateName(mirrored ? 2 : 0);
        var ledge = BoltdropPlan.LedgeName(mirrored ? 3 : 0);
        string[] order = bombFirst ? [ledge, gate] : [gate, ledge];
        Assert.Equal(bombFirst ? Verdict.Won : Verdict.Lost, BoltdropModel.Play(plan, order));

        var asset = BoltdropLevelAsset.Write(plan, 99);
        // The two sides must be written with different slanted pieces; a writer that ignored the
        // side would fail here.
        Assert.Contains(mirrored ? "XIEN_315" : "XIEN_45", asset, StringComparison.Ordinal);

        var root = BoltdropForge.ScratchAssets();
        try
        {
            var folder = Path.Combine(root, "levels", "boltdrop-forge");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "corner.json"), asset);
            var steps = new[] { new BoltdropStep(order[0], false, 0.5f), new BoltdropStep(order[1], false, bombFirst ? 2.4f : 4f) };
            foreach (var seed in new[] { 0, 3 })
            {
                var r = BoltdropReplay.Play(root, "levels/boltdrop-forge/corner", steps, seed);
                Assert.True(bombFirst ? r.IsWin : r.IsLoss, $"seed {seed}: won {r.IsWin}, lost {r.IsLoss}");
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
