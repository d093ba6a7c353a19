namespace Septet.Platform;

/// <summary>Reported with the SDK's initialisation-complete event.</summary>
public sealed record SdkConfiguration(bool IsInitialized);
