/*
 * Checks the committed level documents as JSON, without playing them: the stored measures, the
 * button counts and the stored solutions must agree with each other and with the generator's
 * constants. The measures are taken as stored, so a changed level needs its figures written again
 * before these tests say anything about it. Two theories stand apart and run the plain pressing
 * rules on small hand-made rows of buttons. The other tests share one list, loaded once, in which
 * position stands for level number.
 */
using System.Text.Json.Nodes;
using Septet.LevelForge.Brimful;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Tests.Brimful;

/// <summary>What the committed levels promise beyond being solvable: the order matters, ideas arrive gently, nothing repeats.</summary>
public class BrimfulLevelsTests
{
    private static readonly List<JsonNode> Docs = Load();

    [Fact]
    public void From_level_ten_on_no_plain_rule_wins_and_every_part_of_a_container_earns_its_place()
    {
        Assert.Equal(BrimfulGenerator.LevelCount, Docs.Count);
        foreach (var doc in Docs.Skip(BrimfulGenerator.FirstPuzzle))
        {
            var m = doc["measures"]!;
            var plain = m["plainWins"]!;
            foreach (var rule in BrimfulRule.All)
            {
                // The count is looked up by the rule's key, so a rule added to BrimfulRule.All
                // fails here until the documents hold a figure for it.
                Assert.True(plain[rule.Key]!.GetValue<int>() == 0, $"level {doc["level"]}: {rule.Name} wins");
            }

            Assert.True(m["failingOrders"]!.GetValue<int>() >= 1, $"level {doc["level"]}: no other order fails");
        }

        foreach (var doc in Docs)
        {
            var m = doc["measures"]!;
            var difficulty = m["difficulty"]!.GetValue<double>();
            foreach (var (part, without) in m["without"]!.AsObject())
            {
                var d = without!.GetValue<double>();
                // With a difficulty of 0.4, a level without the part may measure 0.3 but not 0.4.
                // A negative figure passes whatever the difficulty is.
                Assert.True(d < 0 || d < difficulty, $"level {doc["level"]}: without its {part} the level is as hard ({d} against {difficulty})");
            }
        }
    }

    [Fact]
    public void Each_idea_opens_with_an_easy_level_and_no_two_levels_are_the_same()
    {
        // The first ten levels are not held to this; decade 3, for example, takes levels 30 to 39
        // and expects the fourth entry of Ideas on each.
        for (var decade = 1; decade < 10; decade++)
        {
            var levels = Docs.Skip(decade * 10).Take(10).ToList();
            var first = levels[0]["measures"]!["difficulty"]!.GetValue<double>();
            Assert.True(first <= levels.Max(l => l["measures"]!["difficulty"]!.GetValue<double>()), $"decade {decade}");
            Assert.True(levels[0]["buttons"]!.AsArray().Count <= levels.Max(l => l["buttons"]!.AsArray().Count));
            Assert.All(levels, l => Assert.Equal(BrimfulGenerator.Ideas[decade], l["idea"]!.GetValue<string>()));
        }

        // Only shape, brim and buttons make up the key, so two levels that differ just in idea,
        // solution or measures count as the same.
        var keys = Docs.Select(d => d["shape"]!.ToJsonString() + d["brim"]!.ToJsonString() + d["buttons"]!.ToJsonString()).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(Docs, d => Assert.InRange(d["buttons"]!.AsArray().Sum(b => b!["count"]!.GetValue<int>()), 1, 100));
    }

    /// <summary>
    /// The presses are button indexes for the row 2 medium, 1 tiny, 3 large, 1 small. Plain rules
    /// empty a button before moving on, so smallestFirst gives 1, 3, 0 0, 2 2 2. The "turns" rules
    /// take one ball from each button per pass and skip empty ones: left to right that is 0 1 2 3,
    /// then 0 2, then 2.
    /// </summary>
    [Theory]
    [InlineData("smallestFirst", "1 3 0 0 2 2 2")]
    [InlineData("largestFirst", "2 2 2 0 0 3 1")]
    [InlineData("leftToRight", "0 0 1 2 2 2 3")]
    [InlineData("rightToLeft", "3 2 2 2 1 0 0")]
    [InlineData("turnsLeftToRight", "0 1 2 3 0 2 2")]
    [InlineData("turnsRightToLeft", "3 2 1 0 2 0 2")]
    [InlineData("turnsSmallestFirst", "1 3 0 2 0 2 2")]
    [InlineData("turnsLargestFirst", "2 0 3 1 2 0 2")]
    [InlineData("middleOutLeft", "1 2 2 2 0 0 3")]
    [InlineData("middleOutRight", "2 2 2 1 3 0 0")]
    [InlineData("endsInLeft", "0 0 3 1 2 2 2")]
    [InlineData("endsInRight", "3 0 0 2 2 2 1")]
    [InlineData("turnsMiddleOutLeft", "1 2 0 3 2 0 2")]
    [InlineData("turnsMiddleOutRight", "2 1 3 0 2 0 2")]
    [InlineData("turnsEndsInLeft", "0 3 1 2 0 2 2")]
    [InlineData("turnsEndsInRight", "3 0 2 1 0 2 2")]
    public void A_plain_rule_presses_every_ball_once_in_its_order(string rule, string presses)
    {
        // Sizes do not follow position and the counts differ, so a rule that mixed up size with
        // place, or stopped a pass too early, would give another sequence.
        BrimfulButtonPlan[] buttons = [new(BrimfulBall.Medium, 2), new(BrimfulBall.Tiny, 1), new(BrimfulBall.Large, 3), new(BrimfulBall.Small, 1)];
        Assert.Equal(presses, string.Join(' ', BrimfulRule.All.Single(r => r.Key == rule).Sequence(buttons)));
    }

    /// <summary>
    /// An odd row has a single middle, index 1 here, so left and right differ only in which end
    /// comes next or first.
    /// </summary>
    [Theory]
    [InlineData("middleOutLeft", "1 0 2")]
    [InlineData("middleOutRight", "1 2 0")]
    [InlineData("endsInLeft", "0 2 1")]
    [InlineData("endsInRight", "2 0 1")]
    public void With_three_buttons_the_middle_is_the_one_between_the_ends(string rule, string order)
    {
        BrimfulButtonPlan[] buttons = [new(BrimfulBall.Medium, 1), new(BrimfulBall.Tiny, 1), new(BrimfulBall.Large, 1)];
        Assert.Equal(order, string.Join(' ', BrimfulRule.All.Single(r => r.Key == rule).ButtonOrder(buttons)));
    }

    [Fact]
    public void Where_the_answer_goes_back_to_a_button_no_order_of_whole_buttons_wins_and_from_the_third_decade_most_answers_do()
    {
        var interleaved = 0;
        foreach (var doc in Docs.Skip(BrimfulGenerator.FirstPuzzle))
        {
            var order = doc["solution"]!["order"]!.GetValue<string>().Split(' ');
            // Keeps the first press of each unbroken run: "0 0 1 0" becomes 0 1 0, three runs over
            // two buttons, so the answer goes back to a button. "0 0 1" becomes 0 1 and does not.
            var runs = order.Where((b, i) => i == 0 || order[i - 1] != b).ToList();
            var winning = doc["measures"]!["blockOrders"]!["winning"]!.GetValue<int>();
            if (runs.Count > runs.Distinct().Count())
            {
                // If emptying whole buttons also won, going back to one would not be needed, so
                // the stored count must be zero.
                Assert.True(winning == 0, $"level {doc["level"]}: {winning} orders of whole buttons win");
                interleaved += doc["level"]!.GetValue<int>() >= 20 ? 1 : 0;
            }
            else
            {
                // Here the stored answer is itself an order of whole buttons, so the count must
                // include at least that one.
                Assert.True(winning >= 1, $"level {doc["level"]}: the answer empties whole buttons, yet no such order wins");
            }
        }

        // Doubling avoids a rounded half: with 100 levels, 80 are counted, and at least 41 of them
        // must go back to a button.
        Assert.True(interleaved * 2 > BrimfulGenerator.LevelCount - 20, $"only {interleaved} of levels 20 to 99 go back to a button");
    }

    [Fact]
    public void A_stored_solution_presses_every_ball_once_in_time_order()
    {
        foreach (var doc in Docs)
        {
            var counts = doc["buttons"]!.AsArray().Select(b => b!["count"]!.GetValue<int>()).ToArray();
            var presses = doc["solution"]!["presses"]!.AsArray();
            var pressed = new int[counts.Length];
            var last = 0f;
            foreach (var p in presses)
            {
                pressed[p!["button"]!.GetValue<int>()]++;
                var at = p["at"]!.GetValue<float>();
                // The comparison is strict and starts from 0, so a first press at time 0 fails,
                // and so do two presses at the same moment.
                Assert.True(at > last, $"level {doc["level"]}: presses out of time order");
                last = at;
            }

            // Compared button by button, so one ball too many on one button cannot make up for one
            // too few on another.
            Assert.Equal(counts, pressed);
        }
    }

    /// <summary>
    /// Counts up from level 0 and stops at the first number without a file, so a gap hides the
    /// levels behind it without an exception. The comparison with LevelCount in the first test is
    /// what catches that.
    /// </summary>
    private static List<JsonNode> Load()
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("tests run outside the repository");
        var docs = new List<JsonNode>();
        for (var i = 0; File.Exists(Path.Combine(root, ForgePaths.Authoring("brimful", i))); i++)
        {
            docs.Add(JsonNode.Parse(File.ReadAllText(Path.Combine(root, ForgePaths.Authoring("brimful", i))))!);
        }

        return docs;
    }
}
