/*
 * Names the banner's place; BottomCenter is zero, so the default.
 */
namespace Septet.Platform;

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
