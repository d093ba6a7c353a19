namespace Septet.Shell;

/// <summary>A start straight in a level: the mode, the level (null: the mode's current one) and a panel to open.</summary>
public sealed record DirectStart(GameMode Mode, int? Level, StartPanel Panel = StartPanel.None);
