/*
 * Measures the contrast of on-screen text against an estimate of the colour behind it. Failures is
 * the centre: for each canvas it has Walk list images and texts in drawing order, asks Behind to
 * blend the images under each text, and compares the ratio with what the font size and weight
 * require. The two screen tests drive a ShellRig from one screen to the next and call Failures
 * after each, with a label saying where it was. They assert only at the end, so one run reports
 * the unreadable texts of all the screens visited.
 */
using Septet.Ads;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Engine.UI;
using Septet.Shell;

namespace Septet.Tests.Shell;

/// <summary>Every text the scenes show reads against what it is drawn on.</summary>
public class TextContrastTests
{
    /// <summary>
    /// The expected ratios carry one decimal, so each accepts 0.1 either way: 4.2 passes from 4.1
    /// to 4.3.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", "#023047", 13.9)]
    [InlineData("#FFFFFF", "#E63946", 4.2)]
    [InlineData("#FFFFFF", "#219EBC", 3.1)]
    [InlineData("#2B2D42", "#8ECAE6", 7.5)]
    [InlineData("#2B2D42", "#FFB703", 7.7)]
    [InlineData("#2B2D42", "#FB8500", 5.4)]
    public void Ratios_match_the_published_ones(string text, string background, double ratio) =>
        Assert.InRange(TextContrast.Ratio(RgbaColor.FromHex(text), RgbaColor.FromHex(background)), ratio - 0.1, ratio + 0.1);

    /// <summary>
    /// What a text is drawn on: the images of its canvas drawn before it (earlier in the tree, not inside the
    /// text) that cover its centre, composited in drawing order over the camera's background. Pictures are
    /// left out: they are not backgrounds for text.
    /// </summary>
    private static RgbaColor Behind(Text text, List<Image> canvasImages, RgbaColor clear)
    {
        var canvas = text.RectTransform.Canvas!;
        // Only this one point is sampled, so an image that covers part of a text but not its
        // centre does not count.
        var centre = Septet.Engine.Testing.UiScript.ScreenCenterOf(text.SceneObject);
        var colour = clear;
        foreach (var image in canvasImages)
        {
            // Nearly transparent images are skipped because they would not change the colour
            // noticeably.
            if (!image.IsActiveAndEnabled || IsPicture(image) || image.Color.A <= 0.01f || image.Transform.IsChildOf(text.Transform))
            {
                continue;
            }

            if (image.HitTest(canvas.LocalToScreen(image.Transform), centre))
            {
                var a = image.Color.A;
                // Blends the image over what lies beneath, channel by channel: white at alpha 0.5
                // over black gives 0.5. Each step builds on the last, so the list must stay in
                // drawing order.
                colour = new RgbaColor(
                    (image.Color.R * a) + (colour.R * (1 - a)),
                    (image.Color.G * a) + (colour.G * (1 - a)),
                    (image.Color.B * a) + (colour.B * (1 - a)));
            }
        }

        return colour;
    }

    /// <summary>
    /// An image without a sprite is no picture, so plain coloured panels count as background. The
    /// match is case-sensitive.
    /// </summary>
    private static bool IsPicture(Image image) =>
        image.Sprite?.Name is { } name && (name.Contains("thumb", StringComparison.Ordinal) || name.Contains("icon", StringComparison.Ordinal) || name.Contains("star", StringComparison.Ordinal));

    internal static List<string> Failures(Septet.Engine.Hosting.GameLoop loop, string where)
    {
        var failures = new List<string>();
        var clear = Camera.Main?.BackgroundColor ?? RgbaColor.White;
        foreach (var root in loop.Roots.ToArray())
        {
            foreach (var canvas in root.GetComponentsInChildren<Canvas>())
            {
                // Images and texts in drawing order: a depth-first walk of the canvas.
                var images = new List<Image>();
                // Before is how many images had been collected when the text was reached, so the
                // first Before entries of images are those drawn under it.
                var texts = new List<(Text Text, int Before)>();
                Walk(canvas.Transform, images, texts);
                foreach (var (text, before) in texts)
                {
                    // The walk also enters nested canvases; a text that belongs to another canvas
                    // is left to that canvas's own pass.
                    if (!text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(text.Value) || text.RectTransform.Canvas != canvas)
                    {
                        continue;
                    }

                    var back = Behind(text, images.GetRange(0, before), clear);

                    var ratio = TextContrast.Ratio(text.Color, back);
                    var need = TextContrast.Required(text.FontSize, text.Bold);
                    // The small allowance keeps rounding from failing a borderline pair: 4.496
                    // passes a requirement of 4.5.
                    if (ratio + 0.005 < need)
                    {
                        failures.Add($"{where}: '{text.Value}' at {text.Transform.Parent?.SceneObject.Name}/{text.SceneObject.Name} {ratio:F2}:1 < {need}:1");
                    }
                }
            }
        }

        return failures;
    }

    private static void Walk(Engine.Core.Transform t, List<Image> images, List<(Text, int)> texts)
    {
        // Returning here drops the whole subtree, since children of an inactive object are not
        // shown either.
        if (!t.SceneObject.ActiveSelf)
        {
            return;
        }

        if (t.SceneObject.GetComponent<Image>() is { } image)
        {
            images.Add(image);
        }

        if (t.SceneObject.GetComponent<Text>() is { } text)
        {
            texts.Add((text, images.Count));
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), images, texts);
        }
    }

    [Fact]
    public void Every_text_on_the_menu_the_grid_and_each_modes_level_screen_reads()
    {
        var rig = new ShellRig();
        var failures = Failures(rig.Host.Loop, "menu");
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            rig.Menu.OnSelectGame(mode);
            rig.Host.Advance(0.6f);
            failures.AddRange(Failures(rig.Host.Loop, mode + " level"));
            // Shows the completion screen directly, without solving the level.
            rig.Menu.OnShowComplete();
            rig.Host.Advance(0.5f);
            failures.AddRange(Failures(rig.Host.Loop, mode + " complete"));
            rig.Menu.OnClickLevelList();
            rig.Host.Step();
            failures.AddRange(Failures(rig.Host.Loop, mode + " grid"));
            // Closes the grid so the next mode is selected from the menu again.
            rig.Menu.OnCloseSelectLevel();
        }

        // The dialogs over the menu.
        foreach (var dialog in new[] { "Canvas/Menu/Unlimited", "Canvas/Connection/Panel", "Canvas/Review/Panel", "Canvas/AdsInTime/Pill" })
        {
            // Each dialog is forced open alone and hidden afterwards, so it cannot cover the next
            // one.
            rig.Find(dialog).SetActive(true);
            rig.Host.Step();
            failures.AddRange(Failures(rig.Host.Loop, dialog));
            rig.Find(dialog).SetActive(false);
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_text_of_the_house_ads_and_the_banner_reads_for_every_mode_they_promote()
    {
        var failures = new List<string>();
        foreach (var mode in Enum.GetNames<GameMode>())
        {
            // Promoting a single mode makes the house ads show that mode's texts, so the outer
            // loop covers them mode by mode.
            using var net = new Septet.Platform.LocalAdNetwork(Septet.Platform.AdNetworkSettings.Reliable with { Promotions = [mode], RewardedCloseAfterSeconds = 0 });
            var rig = new ShellRig(adSdk: net);
            // Waiting and stepping alternate because the game picks up finished network work in a
            // frame, and that frame may start more work.
            for (var i = 0; i < 6; i++)
            {
                net.WaitForIdle(TimeSpan.FromSeconds(10));
                rig.Host.Step();
            }

            failures.AddRange(Failures(rig.Host.Loop, mode + " banner"));
            AdsManager.Instance!.OnShowReward(() => { });
            for (var i = 0; i < 6; i++)
            {
                net.WaitForIdle(TimeSpan.FromSeconds(10));
                rig.Host.Step();
            }

            rig.Host.Advance(1f);
            failures.AddRange(Failures(rig.Host.Loop, mode + " ad"));
            // Closing the rewarded ad brings up its confirmation, which is measured as a screen of
            // its own.
            var view = AdScreens.AttachTo(AdsManager.Instance.SceneObject).HouseAd;
            view.Close();
            rig.Host.Step();
            failures.AddRange(Failures(rig.Host.Loop, mode + " ad confirm"));
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
