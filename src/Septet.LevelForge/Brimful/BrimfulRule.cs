namespace Septet.LevelForge.Brimful;

/// <summary>
/// A rule a player might follow without thinking about the container: empty the buttons one after another, or
/// take one ball from each in turn, going along the row (either way), from the middle of the row outwards or
/// from its ends inwards (either side first), or by the size of the balls (either way).
/// </summary>
public sealed record BrimfulRule(string Name, string Key, BrimfulRuleOrder Order, bool Reversed, bool Turns)
{
    public static IReadOnlyList<BrimfulRule> All { get; } =
    [
        new("smallest first", "smallestFirst", BrimfulRuleOrder.Size, Reversed: false, Turns: false),
        new("largest first", "largestFirst", BrimfulRuleOrder.Size, Reversed: true, Turns: false),
        new("left to right", "leftToRight", BrimfulRuleOrder.Row, Reversed: false, Turns: false),
        new("right to left", "rightToLeft", BrimfulRuleOrder.Row, Reversed: true, Turns: false),
        new("turns left to right", "turnsLeftToRight", BrimfulRuleOrder.Row, Reversed: false, Turns: true),
        new("turns right to left", "turnsRightToLeft", BrimfulRuleOrder.Row, Reversed: true, Turns: true),
        new("turns smallest first", "turnsSmallestFirst", BrimfulRuleOrder.Size, Reversed: false, Turns: true),
        new("turns largest first", "turnsLargestFirst", BrimfulRuleOrder.Size, Reversed: true, Turns: true),
        new("middle out, left first", "middleOutLeft", BrimfulRuleOrder.MiddleOut, Reversed: false, Turns: false),
        new("middle out, right first", "middleOutRight", BrimfulRuleOrder.MiddleOut, Reversed: true, Turns: false),
        new("ends in, left first", "endsInLeft", BrimfulRuleOrder.EndsIn, Reversed: false, Turns: false),
        new("ends in, right first", "endsInRight", BrimfulRuleOrder.EndsIn, Reversed: true, Turns: false),
        new("turns middle out, left first", "turnsMiddleOutLeft", BrimfulRuleOrder.MiddleOut, Reversed: false, Turns: true),
        new("turns middle out, right first", "turnsMiddleOutRight", BrimfulRuleOrder.MiddleOut, Reversed: true, Turns: true),
        new("turns ends in, left first", "turnsEndsInLeft", BrimfulRuleOrder.EndsIn, Reversed: false, Turns: true),
        new("turns ends in, right first", "turnsEndsInRight", BrimfulRuleOrder.EndsIn, Reversed: true, Turns: true),
    ];

    /// <summary>Whether the rule goes by ball size, so that laying the row out anew changes nothing for it.</summary>
    public bool BySize => Order == BrimfulRuleOrder.Size;

    /// <summary>The order the rule visits the buttons in.</summary>
    public int[] ButtonOrder(IReadOnlyList<BrimfulButtonPlan> buttons)
    {
        var n = buttons.Count;
        var order = Enumerable.Range(0, n).ToArray();
        var middle = (n - 1) / 2.0;
        switch (Order)
        {
            case BrimfulRuleOrder.Size:
                order = [.. order.OrderBy(i => buttons[i].Ball.Radius)];
                break;
            case BrimfulRuleOrder.MiddleOut:
            case BrimfulRuleOrder.EndsIn:
                // Nearest the middle (or farthest) first; of two at the same distance, the one on the chosen side.
                var sign = Order == BrimfulRuleOrder.MiddleOut ? 1 : -1;
                return [.. order.OrderBy(i => sign * Math.Abs(i - middle)).ThenBy(i => Reversed ? -i : i)];
        }

        if (Reversed)
        {
            Array.Reverse(order);
        }

        return order;
    }

    /// <summary>The button of each press the rule makes, in the level's button order.</summary>
    public int[] Sequence(IReadOnlyList<BrimfulButtonPlan> buttons)
    {
        var order = ButtonOrder(buttons);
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
