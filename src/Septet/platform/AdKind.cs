/*
 * Names four kinds of ad, numbered from zero in the order written, so reordering them changes
 * their values.
 */
namespace Septet.Platform;

public enum AdKind
{
    Interstitial,
    Rewarded,
    AppOpen,
    Banner,
}
