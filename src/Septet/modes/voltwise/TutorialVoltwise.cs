/*
 * Moves a hint hand from the plug towards the socket at constant speed, over and over. Each
 * arrival puts the hand back on the plug, and the hint ends for good once the plug itself is near
 * the socket.
 */
using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Modes.Voltwise;

/// <summary>A hand that keeps showing the drag from the plug to its socket until the plug gets there.</summary>
public sealed class TutorialVoltwise : Component
{
    public const float HandSpeed = 3f;
    public const float Near = 0.1f;

    public SceneObject? HandDrag;

    public Transform? Plug;

    public Transform? Target;

    internal bool _needTutorial = true;

    public bool NeedTutorial => _needTutorial;

    protected override void Update()
    {
        if (!_needTutorial || HandDrag == null || Plug == null || Target == null)
        {
            return;
        }

        var hand = HandDrag.Transform;
        var target = Target.Position;
        var to = new Vector2(target.X - hand.Position.X, target.Y - hand.Position.Y);
        var step = HandSpeed * Time.DeltaTime;
        var length = to.Length();
        // The last step lands exactly on the target instead of overshooting. It also covers a
        // length of zero, which would otherwise be divided by.
        hand.Position = length <= step
            ? new Vector3(target.X, target.Y, hand.Position.Z)
            : hand.Position + new Vector3(to / length * step, 0f);
        if (Planar(hand.Position, target) < Near)
        {
            // The plug's current position is used, so the next sweep starts wherever the player
            // has dragged it.
            hand.Position = new Vector3(Plug.Position.X, Plug.Position.Y, hand.Position.Z);
        }

        if (Planar(Plug.Position, target) < Near)
        {
            _needTutorial = false;
            HandDrag.SetActive(false);
        }
    }

    private static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
