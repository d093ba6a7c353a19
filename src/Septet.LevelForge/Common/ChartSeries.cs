namespace Septet.LevelForge.Common;

/// <summary>One line of the difficulty chart: a value per level, drawn in its colour.</summary>
public sealed record ChartSeries(string Name, string Color, IReadOnlyList<double> Values);
