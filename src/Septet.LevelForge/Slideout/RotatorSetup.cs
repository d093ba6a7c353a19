namespace Septet.LevelForge.Slideout;

/// <summary>
/// A rotator hub. <see cref="CheckPoints"/> are offsets from the hub in the turning frame: the cell a
/// quarter turn brings each arm to, unless another arm starts there. They turn with the group.
/// </summary>
public sealed record RotatorSetup(Cell Hub, IReadOnlyList<int> Hands, IReadOnlyList<Cell> CheckPoints, int Direction)
{
    public static IReadOnlyList<Cell> CheckPointsFor(IReadOnlyList<int> hands)
    {
        var arms = new List<Cell>();
        foreach (var hand in hands)
        {
            arms.Add(Directions.Step(hand));
        }

        var points = new List<Cell>();
        foreach (var arm in arms)
        {
            var next = arm.TurnedLeft;
            if (!arms.Contains(next))
            {
                points.Add(next);
            }
        }

        return points;
    }
}
