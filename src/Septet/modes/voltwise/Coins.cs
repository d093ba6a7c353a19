using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;

namespace Septet.Modes.Voltwise;

/// <summary>A collected coin flies to the counter's icon and shrinks away; the object itself stays.</summary>
public static class Coins
{
    public static void Collect(Transform coin, GameMgr manager)
    {
        var target = manager.CoinPosition();
        coin.TweenMove(new Vector3(target, 0f), 1f);
        coin.TweenScale(Vector3.Zero, 1.2f);
    }
}
