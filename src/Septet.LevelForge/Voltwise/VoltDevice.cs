using System.Numerics;

namespace Septet.LevelForge.Voltwise;

/// <summary>A draggable device: where its cord starts, how far it reaches, and where its plug lies at the start.</summary>
public sealed record VoltDevice(DeviceKind Kind, Vector2 Anchor, float Reach, Vector2 Start);
