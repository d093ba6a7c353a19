using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Modes.Inkpath;

/// <summary>
/// The lesson of the first level: a hand glides again and again from <see cref="Begin"/> to <see cref="Target"/>
/// until <see cref="CheckComplete"/> is joined, then hides for good. It never limits what the player may draw.
/// </summary>
public sealed class TutorialInkpath : Component
{
    /// <summary>World units per second.</summary>
    public const float Speed = 3f;

    /// <summary>The hand starts over once it is this close to the target.</summary>
    public const float ArriveDistance = 0.1f;

    public SceneObject? HandTap;
    public Transform? Begin;
    public Transform? Target;
    public DrawElement? CheckComplete;

    private bool _needhelp = true;

    public bool NeedHelp => _needhelp;

    protected override void Start()
    {
        if (HandTap != null && Begin != null)
        {
            HandTap.Transform.Position = Begin.Position;
        }
    }

    protected override void Update()
    {
        if (!_needhelp)
        {
            return;
        }

        if (HandTap != null && Begin != null && Target != null)
        {
            var hand = HandTap.Transform;
            var target = Target.Position;
            hand.Position = MoveTowards(hand.Position, target, Speed * Time.DeltaTime);
            var left = new Vector2(target.X - hand.Position.X, target.Y - hand.Position.Y);
            if (left.Length() < ArriveDistance)
            {
                hand.Position = Begin.Position;
            }
        }

        if (CheckComplete != null && CheckComplete.IsComplete)
        {
            _needhelp = false;
            HandTap?.SetActive(false);
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        return distance <= maxStep || distance < 1e-6f ? to : from + (delta / distance * maxStep);
    }
}
