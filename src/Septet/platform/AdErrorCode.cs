namespace Septet.Platform;

/// <summary>The ad SDK's named error codes. A code outside this list is reported by its number.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    LoadFailed = 1000,
    NetworkError = 1001,
    NetworkTimeout = 1002,
    NoNetwork = 1003,
    InvalidAdUnit = 1004,
    AdNotReady = 2001,
    AdAlreadyShowing = 2002,
    DisplayFailed = 2003,
}
