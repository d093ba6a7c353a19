namespace Septet.Platform;

/// <summary>What the SDK tells about one ad: its unit, format, the network that served it and its revenue in USD.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue);
