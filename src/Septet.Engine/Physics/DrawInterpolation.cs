using System.Numerics;
using Septet.Engine.Hosting;
using Transform = Septet.Engine.Core.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Septet.Engine.Physics;

/// <summary>
/// Before each frame is drawn, places the bodies the last step moved between their previous and current stepped
/// poses, by how far the frame stands towards the next step. Frames and steps come at different rates, so without
/// it a moving body would jump by a whole step on some frames and stand still on others.
/// </summary>
internal sealed class DrawInterpolation(GameLoop loop, PhysicsWorld world) : IFrameSystem
{
    private readonly List<Transform> _corrected = [];

    public void Run(float deltaTime)
    {
        for (var i = 0; i < _corrected.Count; i++)
        {
            _corrected[i].SetDrawCorrection(null);
        }

        _corrected.Clear();
        var moved = world.MovedByLastStep;
        if (moved.Count == 0)
        {
            return;
        }

        // The drawn pose lags the stepped one by up to a step: it reaches it as the next step becomes due.
        var behind = 1f - loop.FixedStepFraction;
        for (var i = 0; i < moved.Count; i++)
        {
            var rb = moved[i];
            if (!rb.Interpolate || rb.IsDestroyed || !rb.IsActiveAndEnabled)
            {
                continue;
            }

            var t = rb.Transform;
            var p = t.Position;

            // Game code placed it since the step: draw it where it was put.
            if (new Vector2(p.X, p.Y) != rb.SyncedPosition || t.Rotation != rb.SyncedRotation)
            {
                continue;
            }

            var shift = (rb.PreviousBodyPosition - rb.SyncedBodyPosition) * behind;
            var turn = (rb.PreviousBodyAngle - rb.SyncedBodyAngle) * behind;
            if (shift == Vector2.Zero && turn == 0f)
            {
                continue;
            }

            var pivot = new Vector3(p.X, p.Y, 0f);
            var correction = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateRotationZ(turn) * Matrix4x4.CreateTranslation(pivot + new Vector3(shift, 0f));
            t.SetDrawCorrection(correction);
            _corrected.Add(t);
        }
    }
}
