/*
 * Checks that pictures for the loading screen and the main scene are prepared on worker threads
 * and handed to their images on a later frame. Tests wait for the worker's task, then step the
 * host and look at the images and at SpriteCache. The cache is shared by the process, so tests
 * that ask what is cached clear it first. A drawn rig prepares pictures ahead, a headless one does
 * not.
 */
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.UI;
using Septet.Shell;

namespace Septet.Tests.Shell;

public class LoadingScreenTests
{
    /// <summary>
    /// Includes inactive objects, so a hidden image that already holds a sprite is caught too.
    /// </summary>
    private static List<Image> Images(ShellRig rig)
    {
        var images = new List<Image>();
        foreach (var root in rig.Host.Loop.Roots)
        {
            images.AddRange(root.GetComponentsInChildren<Image>(includeInactive: true));
        }

        return images;
    }

    /// <summary>Waits for worker-thread work without leaving the test's thread (the game loop is current here).</summary>
    private static bool Finished(Task? task) => task == null || SpinWait.SpinUntil(() => task.IsCompleted, TimeSpan.FromSeconds(60));

    /// <summary>
    /// Hides System.IO.File within this class. The name must belong to a known sprite, as a null
    /// result is not checked.
    /// </summary>
    private static string File(string sprite) => PreloadedSprite.FileFor(sprite)!;

    [Fact]
    public void The_loading_screen_is_built_without_rasterising_a_sprite_and_its_pictures_fade_in_from_a_worker()
    {
        // An empty cache is the first run of the process: every picture would cost an SVG rasterisation.
        SpriteCache.Clear();
        var rig = new ShellRig(startInMain: false, drawn: true);

        Assert.All(Images(rig), image => Assert.Null(image.Sprite));
        Assert.NotNull(rig.Get<Gradient>("Canvas/Background"));

        var thumbs = rig.Find("Canvas/Safe/Thumbs").GetComponentsInChildren<PreloadedSprite>();
        Assert.Equal(7, thumbs.Count);
        foreach (var thumb in thumbs)
        {
            // Waiting here keeps the result independent of how fast the worker runs.
            Assert.True(Finished(thumb.Pending));
        }

        // A finished task does not change the image by itself; this frame hands over the sprite
        // and begins the fade, so alpha is still low.
        rig.Host.Step();
        var image = thumbs[0].GetComponent<Image>()!;
        Assert.NotNull(image.Sprite);
        Assert.InRange(image.Color.A, 0f, 0.5f);
        rig.Host.Advance(PreloadedSprite.DefaultFadeTime + 0.05f);
        Assert.All(thumbs, t => Assert.Equal(1f, t.GetComponent<Image>()!.Color.A, 3));

        // The main scene's pictures and music are ready before the eight steps are over.
        var preloader = rig.Get<AssetPreloader>("Loader");
        Assert.True(Finished(preloader.Work!));
        // Cache entries are looked up by file and scale, so the same scale must be asked for here.
        Assert.True(SpriteCache.IsCached(File("sprites/shell/bg_menu"), SpriteCache.Scale));
        Assert.True(SpriteCache.IsCached(File("sprites/ads/fade"), SpriteCache.Scale));
        // The scene has not changed yet, so the work was finished ahead of the main scene.
        Assert.Equal("Loading", rig.Host.Loop.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_headless_loading_screen_rasterises_nothing_ahead_and_shows_its_pictures_at_once()
    {
        // Without this, pictures left by another test could make the check for an uncached file
        // fail.
        SpriteCache.Clear();
        var rig = new ShellRig(startInMain: false);
        var preloader = rig.Get<AssetPreloader>("Loader");
        Assert.True(Finished(preloader.Work!));

        Assert.False(SpriteCache.IsCached(File("sprites/shell/bg_menu"), SpriteCache.Scale));
        Assert.All(rig.Find("Canvas/Safe/Thumbs").GetComponentsInChildren<PreloadedSprite>(), t => Assert.True(t.IsReady));
    }

    [ExpectsLoggedErrors("the broken picture is reported")]
    [Fact]
    public void A_broken_picture_leaves_its_image_empty_with_a_logged_error()
    {
        var rig = new ShellRig(startInMain: false, drawn: true);
        var obj = new SceneObject("Broken");
        var image = obj.AddComponent<Image>();
        var late = PreloadedSprite.Attach(image, "sprites/shell/no_such_picture", 0.2f);
        // A task that failed counts as completed too, so the wait ends without throwing.
        Assert.True(Finished(late.Pending));
        rig.Host.Step(2);

        Assert.Null(image.Sprite);
        Assert.Contains(Log.Lines, l => l.Message.Contains("sprites/shell/no_such_picture", StringComparison.Ordinal));
    }
}
