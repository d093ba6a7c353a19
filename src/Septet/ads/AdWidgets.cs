using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Engine.UI;
using Septet.Shell;

namespace Septet.Ads;

/// <summary>Small builders for the ad screens' widgets, so the views read as layouts rather than plumbing.</summary>
internal static class AdWidgets
{
    /// <summary>A rectangle under <paramref name="parent"/>: anchors, pivot, size and offset in reference pixels.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
    {
        var obj = new SceneObject(name);
        var rt = obj.UseTransform<RectTransform>();
        rt.SetParent(parent, false);
        rt.Pivot = pivot;
        rt.SetPlacement(anchorMin, anchorMax, sizeDelta, position);
        return rt;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        var rt = obj.UseTransform<RectTransform>();
        rt.SetParent(parent, false);
        rt.StretchToParent();
        return rt;
    }

    /// <summary>A rectangle centred on a point of its parent (anchors together at <paramref name="anchor"/>).</summary>
    public static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position) =>
        Rect(name, parent, anchor, anchor, new Vector2(0.5f, 0.5f), size, position);

    public static Image Image(RectTransform rt, RgbaColor color, string? sprite = null, ImageType type = ImageType.Simple, bool raycast = false)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Type = type;
        image.RaycastTarget = raycast;
        if (sprite != null)
        {
            // The ad screens are built in the loading scene's first frame; their pictures arrive from a worker
            // thread long before an ad can show.
            PreloadedSprite.Attach(image, sprite, 0f);
        }

        return image;
    }

    public static Text Label(RectTransform rt, string value, float size, RgbaColor color, bool bold = false, UiAlignment alignment = UiAlignment.MiddleCenter)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        text.AutoShrink = true;
        text.MinFontSize = size * 0.6f;
        return text;
    }

    /// <summary>The sprite at an asset path; null (with a logged error) when it cannot be read, so the ad still shows.</summary>
    public static Sprite? LoadSprite(string path) => Resources.Load<Sprite>(path);

    /// <summary>A view on a canvas of its own drawn at <paramref name="sortOrder"/>, under <paramref name="parent"/> when given.</summary>
    public static T OnOwnCanvas<T>(string name, int sortOrder, Transform? parent)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
        }

        return obj.AddComponent<T>();
    }

    /// <summary>Shows the promotion's thumbnail, or hides the slot when it has none or it cannot be read.</summary>
    public static void SetThumbnail(Image thumb, string? path)
    {
        thumb.Sprite = path == null ? null : LoadSprite(path);
        thumb.SceneObject.SetActive(thumb.Sprite != null);
    }
}
