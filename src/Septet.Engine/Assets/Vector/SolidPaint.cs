/*
 * Paints one opaque colour everywhere, ignoring the pixel position it receives.
 */
namespace Septet.Engine.Assets.Vector;

internal sealed class SolidPaint(float r, float g, float b) : IPicturePaint
{
    public (float R, float G, float B, float A) At(int x, int y) => (r, g, b, 1f);
}
