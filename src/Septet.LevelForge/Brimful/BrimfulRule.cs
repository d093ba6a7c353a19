namespace Septet.LevelForge.Brimful;

/// <summary>
/// A rule a player might follow without thinking about the container: empty the buttons one after another, or
/// take one ball from each in turn, going along the row (either way) or by the size of the balls (either way).
/// </summary>
public sealed record BrimfulRule(string Name, string Key, bool BySize, bool Reversed, bool Turns)
{
    public static IReadOnlyList<BrimfulRule> All { get; } =
    [
        new("smallest first", "smallestFirst", BySize: true, Reversed: false, Turns: false),
        new("largest first", "largestFirst", BySize: true, Reversed: true, Turns: false),
        new("left to right", "leftToRight", BySize: false, Reversed: false, Turns: false),
        new("right to left", "rightToLeft", BySize: false, Reversed: true, Turns: false),
        new("turns left to right", "turnsLeftToRight", BySize: false, Reversed: false, Turns: true),
        new("turns right to left", "turnsRightToLeft", BySize: false, Reversed: true, Turns: true),
        new("turns smallest first", "turnsSmallestFirst", BySize: true, Reversed: false, Turns: true),
        new("turns largest first", "turnsLargestFirst", BySize: true, Reversed: true, Turns: true),
    ];

    /// <summary>The button of each press the rule makes, in the level's button order.</summary>
    public int[] Sequence(IReadOnlyList<BrimfulButtonPlan> buttons)
    {
        var order = Enumerable.Range(0, buttons.Count).ToArray();
        if (BySize)
        {
            order = [.. order.OrderBy(i => buttons[i].Ball.Radius)];
        }

        if (Reversed)
        {
            Array.Reverse(order);
        }

        var left = buttons.Select(b => b.Count).ToArray();
        var total = left.Sum();
        var presses = new List<int>(total);
        while (presses.Count < total)
        {
            foreach (var b in order)
            {
                var take = Turns ? Math.Min(1, left[b]) : left[b];
                for (var k = 0; k < take; k++)
                {
                    presses.Add(b);
                }

                left[b] -= take;
            }
        }

        return [.. presses];
    }
}
