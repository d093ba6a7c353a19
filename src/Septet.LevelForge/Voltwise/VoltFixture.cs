/*
 * Pairs a fixture's kind with its position, compared by value.
 */
using System.Numerics;

namespace Septet.LevelForge.Voltwise;

public sealed record VoltFixture(FixtureKind Kind, Vector2 Position);
