using System.Globalization;

namespace Septet.Platform;

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public AdError(AdErrorCode code, string message)
        : this((int)code, message)
    {
    }

    /// <summary>The code's name in the SDK's list, or its number in decimal when the list has no name for it.</summary>
    public string CodeName => Enum.IsDefined(typeof(AdErrorCode), Code) ? ((AdErrorCode)Code).ToString() : Code.ToString(CultureInfo.InvariantCulture);
}
