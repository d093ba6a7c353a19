using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Engine.Physics;

/// <summary>A contact change recorded during a step and delivered after it. Normal points from A to B.</summary>
internal struct ContactEvent
{
    public ContactEventKind Kind;
    public Collider2D A;
    public Collider2D B;
    public SceneObject? BodyObjectA;
    public SceneObject? BodyObjectB;
    public Vector2 RelativeVelocity;
    public int PointCount;
    public Vector2 Normal;
    public Vector2 Point0;
    public Vector2 Point1;
}
