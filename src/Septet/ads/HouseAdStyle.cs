/*
 * Gives the banner and the full-screen ad one shared set of colours, sprite paths and per-mode
 * looks. Both views pass the ad's promotion name to LookOf and colour their parts from the record
 * it returns. A look comes back for any name, but its picture may be null.
 */
using Septet.Engine.Rendering;

namespace Septet.Ads;

/// <summary>The palette and the per-mode looks of the house ads.</summary>
public static class HouseAdStyle
{
    public static readonly RgbaColor Ink = RgbaColor.FromHex("#2B2D42");
    public static readonly RgbaColor Paper = RgbaColor.FromHex("#F7F3E9");
    public static readonly RgbaColor Sky = RgbaColor.FromHex("#8ECAE6");
    public static readonly RgbaColor Sea = RgbaColor.FromHex("#219EBC");
    public static readonly RgbaColor Deep = RgbaColor.FromHex("#023047");
    public static readonly RgbaColor Sun = RgbaColor.FromHex("#FFB703");
    public static readonly RgbaColor Orange = RgbaColor.FromHex("#FB8500");
    public static readonly RgbaColor Berry = RgbaColor.FromHex("#E63946");
    public static readonly RgbaColor Leaf = RgbaColor.FromHex("#52B788");
    public static readonly RgbaColor Grape = RgbaColor.FromHex("#7B61FF");
    public static readonly RgbaColor Cloud = RgbaColor.FromHex("#FFFFFF");

    // A white fill that fades out towards the bottom; tinted over a flat colour it makes a two-colour gradient.
    public const string FadeSprite = "sprites/ads/fade";
    public const string PanelSprite = "sprites/shell/panel";
    /// <summary>
    /// Drawn sliced, so one picture serves sizes as different as the 54 by 36 ad tag and the 1040
    /// by 132 banner panel.
    /// </summary>
    public const string ButtonSprite = "sprites/shell/button";
    public const string RoundSprite = "sprites/shell/button_round";
    public const string CircleSprite = "sprites/shell/circle";

    /// <summary>
    /// Must stay below the colours: static fields are initialised in textual order, so a colour
    /// declared after this table would still hold its default value when copied into a look. Keys
    /// ignore case, so "quench" finds Quench.
    /// </summary>
    private static readonly Dictionary<string, PromotionLook> Looks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Quench"] = new("Quench", Sea, Deep, "sprites/shell/thumb_quench", "Pour and measure every drop just right."),
        ["Inkpath"] = new("Inkpath", Grape, Deep, "sprites/shell/thumb_inkpath", "Join the dots with one clever line."),
        ["Brimful"] = new("Brimful", Orange, Berry, "sprites/shell/thumb_brimful", "Fill the cup and spill nothing."),
        ["Voltwise"] = new("Voltwise", Sun, Orange, "sprites/shell/thumb_voltwise", "Plug in and power everything up."),
        ["Boltdrop"] = new("Boltdrop", Berry, Deep, "sprites/shell/thumb_boltdrop", "Pull the pins in the right order."),
        ["Twistoff"] = new("Twistoff", Leaf, Sea, "sprites/shell/thumb_twistoff", "Move the screws, drop every plank."),
        ["Slideout"] = new("Slideout", Sky, Sea, "sprites/shell/thumb_slideout", "Tap the arrows, clear the board."),
    };

    /// <summary>The look of a promoted mode; an unknown name still gets a readable, neutral card.</summary>
    public static PromotionLook LookOf(string? promotion)
    {
        // The null check has to come first, because a dictionary lookup throws on a null key.
        if (!string.IsNullOrEmpty(promotion) && Looks.TryGetValue(promotion, out var look))
        {
            return look;
        }

        // An unknown name stays as the card's title; only a null, empty or blank one becomes
        // "Septet". Both cases get the general pitch and no thumbnail.
        var name = string.IsNullOrWhiteSpace(promotion) ? "Septet" : promotion;
        return new PromotionLook(name, Sea, Deep, null, "Seven puzzles in one place.");
    }
}
