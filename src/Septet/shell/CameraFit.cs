using Septet.Engine.Hosting;
using Septet.Engine.Rendering;

namespace Septet.Shell;

/// <summary>
/// Fits the main camera to windows taller than the layout: below an aspect of 0.5625 the orthographic size
/// grows to 0.56 / aspect of the laid-out 7 units, and a wider window keeps the size as laid out. A system
/// of the loop rather than a component of one panel, so it follows a resize in every scene and whatever
/// panel is up.
/// </summary>
public sealed class CameraFit : IFrameSystem
{
    public const float ReferenceAspect = 0.5625f;
    public const float FitAspect = 0.56f;

    private Camera? _camera;
    private float _laidOutSize;
    private float _fittedAspect = -1f;

    private CameraFit()
    {
    }

    /// <summary>Adds the fit to a loop once; it runs before any component's Update and before drawing.</summary>
    public static void Install(GameLoop loop)
    {
        if (loop.GetService<CameraFit>() != null)
        {
            return;
        }

        var fit = new CameraFit();
        loop.SetService(fit);
        loop.AddSystem(FrameStage.Input, fit);
    }

    /// <summary>The size for a camera laid out at <paramref name="laidOutSize"/> seen at <paramref name="aspect"/>.</summary>
    public static float SizeFor(float laidOutSize, float aspect) =>
        aspect < ReferenceAspect ? FitAspect / aspect * laidOutSize : laidOutSize;

    public void Run(float deltaTime)
    {
        var camera = Camera.Main;
        if (camera == null || camera.IsDestroyed)
        {
            return;
        }

        // A new scene brings its own camera: its size as loaded is the one laid out.
        if (!ReferenceEquals(camera, _camera))
        {
            _camera = camera;
            _laidOutSize = camera.OrthographicSize;
            _fittedAspect = -1f;
        }

        var aspect = camera.Aspect;
        if (aspect == _fittedAspect)
        {
            return;
        }

        _fittedAspect = aspect;
        camera.OrthographicSize = SizeFor(_laidOutSize, aspect);
    }
}
