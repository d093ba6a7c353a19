/*
 * Sends a touched coin flying to the counter, adds its value and plays a sound, provided a GameMgr
 * exists.
 */
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>Collects the coins that touch it.</summary>
public sealed class LightCtrl : Component
{
    public const int CoinValue = 10;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Coin))
        {
            return;
        }

        // The manager supplies both the flight's target and the counter, so without one the coin
        // is left alone.
        var manager = GameMgr.Instance;
        if (manager == null)
        {
            return;
        }

        Coins.Collect(other.Transform, manager);
        manager.AddCoin(CoinValue, 0.5f);
        SoundMgr.Instance?.OnPlaySound(SoundType.Coin);
    }
}
