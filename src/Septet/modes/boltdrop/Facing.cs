using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Modes.Boltdrop;

/// <summary>Turns a character's visual to face left or right by mirroring about y, never by a half turn about z.</summary>
public static class Facing
{
    private static readonly Quaternion Mirrored = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public static void SetRight(Transform visual, float x)
    {
        var want = x >= 0f ? Quaternion.Identity : Mirrored;
        if (visual.Rotation != want)
        {
            visual.Rotation = want;
        }
    }

    /// <summary>+1 when the visual faces right, −1 when mirrored.</summary>
    public static float RightOf(Transform visual) => visual.Right.X >= 0f ? 1f : -1f;
}
