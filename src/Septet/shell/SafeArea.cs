using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Shell;

/// <summary>
/// Fits its panel to the part of the screen free of notches and bars. A desktop window can be resized, so the
/// fit is applied before the first frame and again whenever the screen size or its safe area changes.
/// </summary>
public sealed class SafeArea : Component
{
    private RectTransform _myRect = null!;
    private RectF _appliedArea;
    private int _appliedWidth = -1;
    private int _appliedHeight = -1;

    protected override void Awake() => _myRect = SceneObject.UseTransform<RectTransform>();

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var screen = GameLoop.Current?.GetService<IScreen>();
        if (screen == null)
        {
            return;
        }

        var area = screen.SafeArea;
        if (screen.Width == _appliedWidth && screen.Height == _appliedHeight && area.Equals(_appliedArea))
        {
            return;
        }

        _appliedWidth = screen.Width;
        _appliedHeight = screen.Height;
        _appliedArea = area;
        _myRect.FitToSafeArea(area, screen.Width, screen.Height);
    }
}
