using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Shell;

namespace Septet.Modes.Slideout;

/// <summary>Keeps the tiles still on the board; the last one to go completes the level.</summary>
public sealed class TapOutLevel : BaseLevel
{
    private readonly List<TileTapOut> _totalTile = [];
    private readonly List<TileTapOut> _cacheTile = [];

    public IReadOnlyList<TileTapOut> TotalTile => _totalTile;

    public IReadOnlyList<TileTapOut> CacheTile => _cacheTile;

    public void OnAddTile(TileTapOut tile)
    {
        _totalTile.Add(tile);
        _cacheTile.Add(tile);
    }

    public void OnRemoveTile(TileTapOut tile)
    {
        if (!_totalTile.Remove(tile))
        {
            return;
        }

        if (_totalTile.Count == 0)
        {
            MenuCtrl.Instance?.OnShowComplete();
        }
    }

    public override void OnReset()
    {
        // Rotators take their groups back first, so each tile returns into the parent it started under.
        foreach (var rotator in SceneObject.GetComponentsInChildren<RotatorAway>(includeInactive: true))
        {
            rotator.OnReset();
        }

        _totalTile.Clear();
        foreach (var tile in _cacheTile)
        {
            tile.SceneObject.SetActive(true);
            tile.OnReset();
            _totalTile.Add(tile);
        }
    }

    protected override void Start() => SoundMgr.Instance?.OnResetNote();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space))
        {
            OnReset();
        }
    }
}
