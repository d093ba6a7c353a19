using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>The mode screen's push button: the game's scale feedback, without a click sound.</summary>
public sealed class UIButton : PushButton
{
    protected override void OnReleased()
    {
        // The mode screen's buttons are silent on release.
    }
}
