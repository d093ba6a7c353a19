using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Shell;

/// <summary>
/// Gives its object's image a sprite rasterised on a worker thread, so building a screen never waits for an SVG.
/// Until the picture is ready the image is transparent; then it fades in to its own alpha in
/// <see cref="FadeTime"/> (0 shows it at once). A sprite already in the cache is set straight away.
/// </summary>
public sealed class PreloadedSprite : Component
{
    public const float DefaultFadeTime = 0.3f;

    private Image? _image;
    private Task? _loading;
    private float _alpha = 1f;

    /// <summary>The sprite's asset path, for example "sprites/shell/thumb_quench".</summary>
    public string Sprite { get; set; } = "";

    public float FadeTime { get; set; } = DefaultFadeTime;

    public bool IsReady => _image?.Sprite != null;

    /// <summary>The worker's rasterisation while the picture is on its way; null once it is set (or never started).</summary>
    public Task? Pending => _loading;

    /// <summary>The same for an image made in code: starts now, even on an object that is not shown yet.</summary>
    public static PreloadedSprite Attach(Image image, string sprite, float fadeTime)
    {
        var late = image.SceneObject.AddComponent<PreloadedSprite>();
        late.Sprite = sprite;
        late.FadeTime = fadeTime;
        late.Begin();
        return late;
    }

    /// <summary>The SVG file behind an asset path in the running game, or null without an asset database.</summary>
    public static string? FileFor(string sprite) =>
        AssetDatabase.Current is { } db ? Path.Combine(db.Root, sprite + ".svg") : null;

    /// <summary>True when the sprite is rasterised already, so setting it costs nothing.</summary>
    public static bool IsCached(string sprite) =>
        FileFor(sprite) is { } file && SpriteCache.IsCached(file, SpriteCache.Scale);

    protected override void Awake() => Begin();

    protected override void OnEnable() => TryFinish();

    protected override void Update() => TryFinish();

    private void Begin()
    {
        if (_image != null || Sprite.Length == 0)
        {
            return;
        }

        _image = GetComponent<Image>();
        if (_image == null)
        {
            Log.Error($"PreloadedSprite on '{SceneObject.Name}' needs an Image beside it.");
            return;
        }

        _alpha = _image.Color.A;

        // Nothing is drawn headless, so the picture needs no pixels: its size comes from the file at once.
        if (IsCached(Sprite) || FileFor(Sprite) is not { } file || RenderSystem.CurrentSkipsDrawing)
        {
            Finish(0f);
            return;
        }

        _image.Color = _image.Color with { A = 0f };
        _loading = SpriteCache.Preload([file]);
    }

    private void TryFinish()
    {
        if (_loading is { IsCompleted: true })
        {
            _loading = null;
            Finish(FadeTime);
        }
    }

    private void Finish(float fade)
    {
        var image = _image!;

        // Cached now, or (for a broken file) loaded here so the error is logged with its path.
        image.Sprite = Resources.Load<Engine.Rendering.Sprite>(Sprite);
        if (fade > 0f)
        {
            image.TweenFade(_alpha, fade);
        }
        else
        {
            image.Color = image.Color with { A = _alpha };
        }

        Enabled = false;
    }
}
