using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

/// <summary>The fonts interface text uses, a loop service set by the host that loaded them; absent, text uses the backend's default font.</summary>
public sealed class UiFonts
{
    public FontHandle? Regular { get; set; }

    public FontHandle? Bold { get; set; }
}
