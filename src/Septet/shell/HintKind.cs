namespace Septet.Shell;

/// <summary>What a mode's paid hint shows.</summary>
public enum HintKind
{
    None = 0,

    /// <summary>The level's hint picture.</summary>
    Image = 1,

    /// <summary>The level's hint text.</summary>
    Text = 2,
}
