/*
 * Drives the cleaner along y while `_goAhead` is set and reacts to what its trigger meets.
 * PlugCleaner calls GoAhead when its plug is seated; bricks then clear the flag on entry and set
 * it on exit, and reaching the goal object reports to ChargeLevel.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>The robot cleaner: drives straight on, stops at bricks, picks up coins, and ends the level at "Goal".</summary>
public sealed class CleanerCtrl : Component
{
    public const float Speed = 2f;
    public const float Limit = 10f;
    public const int CoinValue = 10;

    internal bool _goAhead;
    internal Vector2 _direct;

    public bool Driving => _goAhead;

    public void GoAhead()
    {
        _goAhead = true;
        SoundMgr.Instance?.OnPlaySound(SoundType.HomeCleaner);
    }

    /// <summary>
    /// The sign of the local y scale picks the heading, so a cleaner flipped in the scene drives
    /// down.
    /// </summary>
    protected override void Start() => _direct = Transform.LocalScale.Y < 0f ? new Vector2(0f, -1f) : new Vector2(0f, 1f);

    protected override void Update()
    {
        // The limit is tested before the step, so the last move may end slightly past 10; from
        // there the cleaner stays put although `_goAhead` is still true.
        if (_goAhead && MathF.Abs(Transform.Position.Y) <= Limit)
        {
            Transform.Translate(new Vector3(_direct * Speed * Time.DeltaTime, 0f));
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Brick))
        {
            _goAhead = false;
        }
        else if (other.CompareTag(Tags.Coin))
        {
            var manager = GameMgr.Instance;
            if (manager != null)
            {
                Coins.Collect(other.Transform, manager);
                manager.AddCoin(CoinValue, 0.5f);
            }
        }

        if (other.SceneObject.Name == Tags.GoalName)
        {
            ChargeLevel.ReportGoal(this);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Brick))
        {
            _goAhead = true;
        }
    }
}
