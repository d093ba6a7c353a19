using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Septet.Engine.Physics;

/// <summary>Conversions between System.Numerics and the physics library's own vector type.</summary>
internal static class AetherMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The rotation about z of a 3D rotation, in radians (the angle of its right vector in the xy plane).</summary>
    public static float PlanarAngle(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X);
    }
}
