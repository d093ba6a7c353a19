using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down −z at the xy plane; its transform's x and y are the view centre
/// (camera rotation is not applied). <see cref="OrthographicSize"/> is half the view height in world units.
/// Screen pixels have their origin top-left with y down.
/// </summary>
public class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly FixedScreen FallbackScreen = new();

    /// <summary>The enabled camera of the current loop tagged "MainCamera", else its first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var live = GameLoop.Current?.GetService<LiveCameras>();
            if (live == null)
            {
                return null;
            }

            Camera? first = null;
            for (var i = 0; i < live.Count; i++)
            {
                var c = live[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (c.CompareTag(MainCameraTag))
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    public float OrthographicSize { get; set; } = 7f;

    public RgbaColor BackgroundColor { get; set; } = RgbaColor.Black;

    /// <summary>Width over height of the screen this camera draws to.</summary>
    public float Aspect
    {
        get
        {
            var s = Screen;
            return s.Height <= 0 ? 1f : (float)s.Width / s.Height;
        }
    }

    protected IScreen Screen => SceneObject.Loop.GetService<IScreen>() ?? FallbackScreen;

    /// <summary>World units per screen pixel (the same on both axes).</summary>
    public float UnitsPerPixel
    {
        get
        {
            var h = Screen.Height;
            return h <= 0 ? 0f : 2f * OrthographicSize / h;
        }
    }

    public Vector2 ScreenToWorld(Vector2 screenPx)
    {
        var s = Screen;
        var k = UnitsPerPixel;
        var centre = Transform.Position;
        return new Vector2(
            centre.X + ((screenPx.X - (s.Width * 0.5f)) * k),
            centre.Y - ((screenPx.Y - (s.Height * 0.5f)) * k));
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var s = Screen;
        var k = UnitsPerPixel;
        if (k == 0f)
        {
            return Vector2.Zero;
        }

        var centre = Transform.Position;
        return new Vector2(
            (s.Width * 0.5f) + ((world.X - centre.X) / k),
            (s.Height * 0.5f) - ((world.Y - centre.Y) / k));
    }

    /// <summary>Screen pixels to a world point; z is the distance in front of the camera (the world z is the camera's z plus it).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = ScreenToWorld(new Vector2(screen.X, screen.Y));
        return new Vector3(p.X, p.Y, Transform.Position.Z + screen.Z);
    }

    /// <summary>A world point to screen pixels, with z the point's distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToScreen(world);
        return new Vector3(p.X, p.Y, world.Z - Transform.Position.Z);
    }

    protected internal override void OnEnable()
    {
        var loop = SceneObject.Loop;
        var live = loop.GetService<LiveCameras>();
        if (live == null)
        {
            live = new LiveCameras();
            loop.SetService(live);
        }

        if (!live.Contains(this))
        {
            live.Add(this);
        }
    }

    protected internal override void OnDisable() => SceneObject.Loop.GetService<LiveCameras>()?.Remove(this);

    protected internal override void OnDestroy() => SceneObject.Loop.GetService<LiveCameras>()?.Remove(this);

    /// <summary>The enabled cameras of one loop, in the order they were enabled.</summary>
    private sealed class LiveCameras : List<Camera>;
}
