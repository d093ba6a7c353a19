namespace Septet.LevelForge.Voltwise;

/// <summary>What a level is made of before it is laid out: its devices, its fixed parts and how hard it must be.</summary>
public sealed record VoltRecipe
{
    public int Phones { get; init; }

    public int Computers { get; init; }

    public int Laptops { get; init; }

    public int Treasures { get; init; }

    public int PowerBanks { get; init; }

    public bool Door { get; init; }

    /// <summary>Fixed phones and fixed computers lit by torches; one torch each.</summary>
    public int SunPhones { get; init; }

    public int SunPCs { get; init; }

    public bool Dryer { get; init; }

    /// <summary>A paper lies on one of the sockets (the dryer blows it off).</summary>
    public bool PaperOnSocket { get; init; }

    public bool Truck { get; init; }

    public int SwitchPhones { get; init; }

    public int SwitchLaptops { get; init; }

    /// <summary>A truck-switched torch with the fixed phone it lights.</summary>
    public bool SwitchTorch { get; init; }

    public bool Chain { get; init; }

    public bool Cleaner { get; init; }

    /// <summary>Sockets beyond one per plug.</summary>
    public int SpareSockets { get; init; }

    public int MinMoves { get; init; } = 1;

    public int MaxMoves { get; init; } = 9;

    public bool NaiveMustFail { get; init; }

    /// <summary>Of the first layouts that pass, keep the one whose shortest solution is longest.</summary>
    public bool Hardest => NaiveMustFail && !Breather;

    /// <summary>An easy level after hard ones; marked in its idea so the player-facing record says so too.</summary>
    public bool Breather => Idea.StartsWith("Breather", StringComparison.Ordinal);

    /// <summary>The one-line idea of the level, for the authoring document.</summary>
    public string Idea { get; init; } = "";
}
