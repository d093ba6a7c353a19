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

        if (AtTheEnd(record))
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
        OnLoadGame(Math.Clamp(level ?? record.CurrentLevel, 0, OpenableMax(record)));
    }

    /// <summary>The same without the wipe: for a start straight into a level, where there is no menu to hide.</summary>
    public void PlayLevelNow(GameMode mode, int? level)
    {
        var record = DataManager.GetGame(mode);
        if (record == null || _loadPending)
        {
            return;
        }

        _currentMode = mode;
        SwapLevel(Math.Clamp(level ?? record.CurrentLevel, 0, OpenableMax(record)));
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

        if (_btnScreen != null)
        {
            var screen = entry?.Screen ?? "";
            _btnScreen.SceneObject.SetActive(screen.Length > 0);
            if (screen.Length > 0 && _btnScreen.SceneObject.GetComponentInChildren<Text>() is { } label)
            {
                label.Value = entry!.ScreenLabel;
            }
        }

        var record = DataManager.GetGame(_currentMode);
        var max = record == null ? -1 : OpenableMax(record);
        var cur = record?.CurrentLevel ?? 0;
        for (var i = 0; i < _listLevel.Count; i++)
        {
            var cell = _listLevel[i];
            cell.SceneObject.SetActive(i <= max);
            cell.ShowState(i, cur);
        }

        ScrollToLevel(Math.Clamp(cur, 0, Math.Max(0, max)));
    }

    /// <summary>Scrolls the grid so the row of <paramref name="level"/> sits in the middle of the view (or as near as the ends allow).</summary>
    private void ScrollToLevel(int level)
    {
        var content = _prfLevel?.Transform.Parent;
        var grid = content?.SceneObject.GetComponent<GridLayoutGroup>();
        var scroll = content?.Parent?.SceneObject.GetComponent<ScrollRect>();
        if (grid == null || scroll == null)
        {
            return;
        }

        // The cells just shown or hidden change the content's height: lay it out now, not at the next draw.
        grid.Apply();
        var contentHeight = grid.RectTransform.Size.Y;
        var viewHeight = (scroll.Viewport ?? scroll.RectTransform).Size.Y;
        var range = contentHeight - viewHeight;
        if (range <= 0f)
        {
            scroll.VerticalNormalizedPosition = 1f;
            return;
        }

        var row = level / Math.Max(1, grid.Columns);
        var rowTop = grid.Padding.Top + (row * (grid.CellSize.Y + grid.Spacing.Y));
        var offset = rowTop - ((viewHeight - grid.CellSize.Y) / 2f);
        scroll.VerticalNormalizedPosition = 1f - Math.Clamp(offset / range, 0f, 1f);
    }

    /// <summary>Opens the mode's own screen (Esc there comes back to the menu).</summary>
    public void OnClickScreen()
    {
        var screen = FindMode(_currentMode)?.Screen ?? "";
        if (screen.Length > 0)
        {
            SceneManager.LoadScene(screen);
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

    private void ShowMenuAfterMissingLevel(Mode? entry, int? brokenLevel)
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
        ShowNotice(brokenLevel is { } lv
            ? $"{name} level {(lv + 1).ToString(CultureInfo.InvariantCulture)} could not be loaded"
            : name + ": coming soon!");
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
