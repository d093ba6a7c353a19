using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Modes.Inkpath;

/// <summary>
/// One end of a line to draw. The two ends of a pair share <see cref="ID"/>; a press on an unjoined end asks the
/// level controller above it to start a stroke. Its collider carries the tag "draw".
/// </summary>
public sealed class DrawElement : Component
{
    public const string AddMessage = "OnAddElement";
    public const string BeginDrawMessage = "OnBeginDraw";

    public int ID;

    public RgbaColor LineColor = RgbaColor.White;

    /// <summary>Shown while the end is joined; its animator has the trigger "show".</summary>
    public SceneObject? FxDone;

    private bool _complete;

    public bool IsComplete
    {
        get => _complete;
        set
        {
            _complete = value;
            FxDone?.SetActive(value);
        }
    }

    protected override void Start()
    {
        // The dot and its joined effect wear the pair's colour, so one prefab serves every pair.
        Tint(SceneObject);
        if (FxDone != null)
        {
            Tint(FxDone);
        }

        SceneObject.SendMessageUpwards(AddMessage, this);
    }

    protected override void OnPointerDown()
    {
        if (!_complete)
        {
            SceneObject.SendMessageUpwards(BeginDrawMessage, this);
        }
    }

    private void Tint(SceneObject target)
    {
        var dot = target.GetComponent<SpriteRenderer>();
        if (dot != null)
        {
            dot.Color = LineColor.WithAlpha(dot.Color.A);
        }
    }
}
