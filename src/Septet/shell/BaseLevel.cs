using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Shell;

/// <summary>The part every level controller shares with the shell: its hint and an in-place reset.</summary>
public class BaseLevel : Component
{
    /// <summary>The hint shown as text (Quench).</summary>
    public string HintText = "";

    /// <summary>The hint shown as a picture (Inkpath).</summary>
    public Sprite? HintImage;

    /// <summary>
    /// True from the moment the puzzle is solved (its finale may still run): the shell then offers no skip.
    /// </summary>
    public virtual bool IsSolved => false;

    /// <summary>Puts the level back to its starting state without reloading it.</summary>
    public virtual void OnReset()
    {
    }
}
