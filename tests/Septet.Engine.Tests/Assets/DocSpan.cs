namespace Septet.Engine.Tests.Assets;

/// <summary>A positional record: built through its constructor.</summary>
public sealed record DocSpan(float From, float To);
