using Septet.Engine.Hosting;
using Septet.Engine.Rendering;

namespace Septet.Shell;

/// <summary>
/// The engine's particles drawn above the interface, for a burst over a panel: the world pass leaves them
/// out, and an overlay just above the interface's draws them with the main camera's view.
/// </summary>
public sealed class ConfettiBurst : ParticleSystem, IOverlayDrawer
{
    public const int DrawOrder = OverlayDrawers.InterfaceOrder + 10;

    private static readonly RgbaColor[] Palette =
    [
        RgbaColor.FromHex("#FFB703"), RgbaColor.FromHex("#E63946"), RgbaColor.FromHex("#52B788"),
        RgbaColor.FromHex("#8ECAE6"), RgbaColor.FromHex("#7B61FF"), RgbaColor.FromHex("#FB8500"),
    ];

    private OverlayDrawers? _overlays;

    public ConfettiBurst()
    {
        BurstCount = 70;
        MinLifetime = 1.1f;
        MaxLifetime = 1.7f;
        MinSpeed = 4f;
        MaxSpeed = 9f;
        MinSize = 0.12f;
        MaxSize = 0.22f;
        AspectRatio = 0.6f;
        MinSpin = -540f;
        MaxSpin = 540f;
        GravityScale = 0.7f;
        Drag = 1.2f;
        SpreadAngle = 150f;
        Colors = Palette;
    }

    public int Order => DrawOrder;

    void IOverlayDrawer.Draw(IRenderBackend backend)
    {
        var camera = Camera.Main;
        if (camera == null || ParticleCount == 0)
        {
            return;
        }

        var c = camera.Transform.Position;
        base.Draw(backend, new RenderView(new System.Numerics.Vector2(c.X, c.Y), camera.OrthographicSize, backend.ScreenWidth, backend.ScreenHeight));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _overlays = GameLoop.Current?.GetService<OverlayDrawers>();
        if (_overlays != null && !_overlays.Contains(this))
        {
            _overlays.Add(this);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _overlays?.Remove(this);
    }

    // Under the interface it would be hidden; the overlay draws it instead.
    protected override void Draw(IRenderBackend backend, in RenderView view)
    {
    }
}
