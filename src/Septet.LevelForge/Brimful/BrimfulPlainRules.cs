namespace Septet.LevelForge.Brimful;

/// <summary>How often each of <see cref="BrimfulRule.All"/> wins, counted over every proof seed and cadence.</summary>
public sealed record BrimfulPlainRules(IReadOnlyList<int> Wins)
{
    public static BrimfulPlainRules None { get; } = new(new int[BrimfulRule.All.Count]);

    public bool AnyWins => Wins.Any(w => w > 0);

    public int this[BrimfulRule rule] => Wins[IndexOf(rule)];

    private static int IndexOf(BrimfulRule rule)
    {
        for (var i = 0; i < BrimfulRule.All.Count; i++)
        {
            if (BrimfulRule.All[i] == rule)
            {
                return i;
            }
        }

        throw new ArgumentException($"not a plain rule: {rule.Name}", nameof(rule));
    }
}
