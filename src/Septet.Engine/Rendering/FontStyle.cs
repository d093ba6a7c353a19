/*
 * Picks the face GetFont returns; the backends treat only Bold specially.
 */
namespace Septet.Engine.Rendering;

public enum FontStyle
{
    Regular,
    Bold,
}
