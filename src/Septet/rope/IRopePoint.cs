using System.Numerics;

namespace Septet.Rope;

/// <summary>What the relaxation pass needs of a rope point; both rope components' points provide it.</summary>
public interface IRopePoint
{
    Vector2 Now { get; set; }
}
