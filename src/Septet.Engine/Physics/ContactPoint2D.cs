/*
 * Pairs a contact's position with its normal as an immutable value.
 */
using System.Numerics;

namespace Septet.Engine.Physics;

public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
