namespace Septet.LevelForge.Slideout;

/// <summary>A generated level: its index, its document and the board read back from it.</summary>
public sealed record SlideoutLevel(int Index, Root Document, SlideoutBoard Board);
