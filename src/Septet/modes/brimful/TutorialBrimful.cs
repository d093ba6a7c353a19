using Septet.Engine.Core;

namespace Septet.Modes.Brimful;

/// <summary>The pointing hand of the first level: it goes away on the third press of its button.</summary>
public sealed class TutorialBrimful : Component
{
    public SceneObject? HandTap;

    private int _timeClick;

    public int TimeClick => _timeClick;

    protected override void OnPointerDown()
    {
        _timeClick++;
        if (_timeClick > 2)
        {
            HandTap?.SetActive(false);
        }
    }
}
