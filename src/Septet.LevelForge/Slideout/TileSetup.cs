namespace Septet.LevelForge.Slideout;

/// <summary>A tile as the board starts: its cell, arrow, colour set and the rotator holding it (−1: none).</summary>
public sealed record TileSetup(Cell Cell, int Direction, string Color, int Holder);
