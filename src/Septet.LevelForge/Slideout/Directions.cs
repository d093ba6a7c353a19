/*
 * Maps direction numbers to unit steps on a grid whose y grows upwards, and back again. The
 * numbers run clockwise, so a counter-clockwise quarter turn lowers the number by one, with Down
 * (0) wrapping to Right (3).
 */
namespace Septet.LevelForge.Slideout;

/// <summary>The direction numbering of the documents, the same as the game's <c>Direct</c>.</summary>
public static class Directions
{
    public const int Down = 0;
    public const int Left = 1;
    public const int Up = 2;
    public const int Right = 3;

    /// <summary>
    /// Indexed by direction number, so the order must follow the constants.
    /// </summary>
    public static readonly string[] Names = ["Down", "Left", "Up", "Right"];

    public static bool IsValid(int direction) => direction is >= Down and <= Right;

    public static Cell Step(int direction) => direction switch
    {
        Down => new Cell(0, -1),
        Left => new Cell(-1, 0),
        Up => new Cell(0, 1),
        Right => new Cell(1, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "a direction is 0 to 3"),
    };

    public static int Of(Cell step)
    {
        // Comparing against Step keeps both mappings in agreement; a zero, diagonal or longer step
        // matches nothing and throws.
        for (var d = Down; d <= Right; d++)
        {
            if (Step(d) == step)
            {
                return d;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(step), step, "not a unit step");
    }
}
