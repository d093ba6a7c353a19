namespace Septet.Engine.Assets.Vector;

/// <summary>The colour a fill or stroke puts at a device pixel, premultiplied, 0–1.</summary>
internal interface IPicturePaint
{
    (float R, float G, float B, float A) At(int x, int y);
}
