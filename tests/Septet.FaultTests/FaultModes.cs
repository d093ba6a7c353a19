using Septet.Shell;

namespace Septet.FaultTests;

/// <summary>
/// The modes the fault suite covers, one row each. A new mode adds a row here once its levels ship: the
/// mutated documents, the random player and the level-count checks then cover it.
/// </summary>
public static class FaultModes
{
    public static readonly FaultMode[] All =
    [
        new(GameMode.Quench, "levels/quench"),
        new(GameMode.Inkpath, "levels/inkpath"),
        new(GameMode.Slideout, "levels/slideout"),
        new(GameMode.Voltwise, "levels/voltwise"),
        new(GameMode.Boltdrop, "levels/boltdrop"),
        new(
            GameMode.Brimful,
            "levels/brimful",
            new KnownFault(
                "buttons holding more balls than the pool are refused with a logged error as the level starts, and the level stays up unplayable, instead of being refused at load; open, written down for the Brimful owner",
                "of the ball pool; the level cannot be played")),
        new(GameMode.Twistoff, "levels/twistoff"),
    ];

    /// <summary>For xunit theories: one case per row.</summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var mode in All)
        {
            data.Add(mode.Game.ToString());
        }

        return data;
    }

    public static FaultMode Named(string name) => All.Single(m => m.Game.ToString() == name);
}
