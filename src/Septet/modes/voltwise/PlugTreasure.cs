using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>A treasure chest that opens once, the first time it is seated, and pays coins.</summary>
public sealed class PlugTreasure : BasePlug
{
    public const int Reward = 25;

    [Serialized] internal SpriteRenderer? _treasure;
    [Serialized] internal Sprite? _sprTreasureOpened;

    public override void ActionUp()
    {
        if (_pluged)
        {
            return;
        }

        if (_treasure != null)
        {
            _treasure.Sprite = _sprTreasureOpened;
        }

        _pluged = true;
        GameMgr.Instance?.AddCoin(Reward, 0.5f);
        SoundMgr.Instance?.OnPlaySound(SoundType.Coin);
    }
}
