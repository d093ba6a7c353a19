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
        new(GameMode.Brimful, "levels/brimful"),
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
