using System.Collections;
using System.Globalization;
using System.Numerics;
using Septet.Ads;
using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Engine.Rendering;
using Septet.Engine.UI;
using Septet.Platform;

namespace Septet.Shell;

/// <summary>The mode list and the level grid of one mode.</summary>
public sealed partial class MenuCtrl
{
    public void OnAddButton(UIButton btn) => _listGame.Add(btn);

    public void OnActiveButton(bool active)
    {
        for (var i = 0; i < _listGame.Count; i++)
        {
            _listGame[i].Interactable = active;
        }
    }

    public void OnSelectGame(GameMode game)
    {
        _currentMode = game;
        var record = DataManager.GetGame(game);
        if (record == null)
        {
            return;
        }

        if (record.MaxLevel == record.CurrentLevel)
        {
            OnShowSelectLevel();
        }
        else
        {
            OnLoadGame(record.CurrentLevel);
        }

        Analytics.LogEvent(AnalyticsEvents.SelectMode, AnalyticsParameter.Of(AnalyticsEvents.Mode, game.ToString()));
    }

    /// <summary>
    /// An ad's "Play": leaves whatever is on screen for the promoted mode, as if the player had picked it on
    /// the mode list. Names that are not a mode with levels do nothing.
    /// </summary>
    public void OpenPromotedMode(string name)
    {
        if (_loadPending || !Enum.TryParse<GameMode>(name, ignoreCase: false, out var game) || FindMode(game) is not { HasLevels: true })
        {
            return;
        }

        if (LevelObject != null || _pnGamePlay is { ActiveSelf: true })
        {
            DestroyLevel();
            _pnHint?.SetActive(false);
            _pnComplete?.SetActive(false);
            _pnGamePlay?.SetActive(false);
            SoundMgr.Instance?.OnPlayMusic(true);
        }

        _pnSelectLevel?.SetActive(false);
        _pnGameList?.SetActive(true);
        OnSelectGame(game);
    }

    /// <summary>Starts a level of a mode directly (the command line's start): its current level when none is given.</summary>
    public void PlayLevel(GameMode mode, int? level)
    {
        var record = DataManager.GetGame(mode);
        if (record == null)
        {
            return;
        }

        _currentMode = mode;
        OnLoadGame(Math.Clamp(level ?? record.CurrentLevel, 0, record.MaxLevel));
    }

    public void OnShowSelectLevel()
    {
        var entry = FindMode(_currentMode);
        ShowPanel(_pnSelectLevel);
        if (_txtGameMode != null)
        {
            _txtGameMode.Value = entry?.Name ?? _currentMode.ToString();
        }

        if (_txtProgress != null)
        {
            _txtProgress.Value = DataManager.GetProgress(_currentMode);
        }

        if (_imgThumnail != null)
        {
            _imgThumnail.Sprite = entry?.Thumnail;
        }

        var record = DataManager.GetGame(_currentMode);
        var max = record?.MaxLevel ?? -1;
        var cur = record?.CurrentLevel ?? 0;
        for (var i = 0; i < _listLevel.Count; i++)
        {
            var cell = _listLevel[i];
            cell.SceneObject.SetActive(i <= max);
            cell.ShowState(i, cur);
        }
    }

    public void OnClickLevel(int n)
    {
        var record = DataManager.GetGame(_currentMode);
        if (record == null)
        {
            return;
        }

        if (n > record.CurrentLevel)
        {
            ShowNotice("Unlock Lv." + (record.CurrentLevel + 1).ToString(CultureInfo.InvariantCulture));
            return;
        }

        Log.Info("zo game : " + n.ToString(CultureInfo.InvariantCulture));
        OnLoadGame(n);
    }


    /// <summary>Back from the level grid to the mode list (the grid lies over the list).</summary>
    public void OnCloseSelectLevel()
    {
        // A level start hid the list; it comes back when the grid goes.
        _pnGameList?.SetActive(true);
        _pnSelectLevel?.SetActive(false);
    }

    private void ShowMenuAfterMissingLevel(Mode? entry)
    {
        var wasPlaying = _pnGamePlay is { ActiveSelf: true };
        _pnGamePlay?.SetActive(false);
        _pnComplete?.SetActive(false);
        _pnGameList?.SetActive(true);
        if (wasPlaying)
        {
            SoundMgr.Instance?.OnPlayMusic(true);
        }

        var name = entry?.Name ?? _currentMode.ToString();
        ShowNotice(name + ": coming soon!");
    }

    private void ShowNotice(string text)
    {
        if (_txtnotify != null)
        {
            _txtnotify.Value = text;
        }

        _animNoty?.SetTrigger(NoticeTrigger);
    }
}
