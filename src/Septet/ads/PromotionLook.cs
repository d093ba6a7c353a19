using Septet.Engine.Rendering;

namespace Septet.Ads;

/// <summary>How a house ad dresses the mode it promotes: name, accent, a neighbouring palette colour, picture and pitch.</summary>
public sealed record PromotionLook(string Name, RgbaColor Accent, RgbaColor Deep, string? Thumbnail, string Pitch);
