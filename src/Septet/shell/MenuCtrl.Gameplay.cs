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

/// <summary>The level in play: loading, replay, hint, skip, completion and the way back.</summary>
public sealed partial class MenuCtrl
{
    public void OnLoadGame(int lv)
    {
        // A second request inside the same transition would swap twice and log the level twice.
        if (_loadPending)
        {
            return;
        }

        _loadPending = true;
        ScreenTransition.Current?.Play(null, TransitionTime, TransitionSize);
        StartCoroutine(IELoadGame(lv));
    }

    private IEnumerator IELoadGame(int lv)
    {
        yield return new WaitForSeconds(SwapDelay);
        _loadPending = false;
        SwapLevel(lv);
    }

    private void SwapLevel(int lv)
    {
        var entry = FindMode(_currentMode);
        var path = (entry?.ResourcePath ?? "") + "/" + lv.ToString(CultureInfo.InvariantCulture);
        var asset = entry is { HasLevels: true } ? LoadLevel(path) : null;

        DestroyLevel();
        if (asset == null)
        {
            // Modes still being built have no levels yet: stay on the menu and say so.
            ShowMenuAfterMissingLevel(entry, _levelLoadProblem == null ? null : lv);
            return;
        }

        ShowPanel(_pnGamePlay);
        if (_imgHeader != null)
        {
            _imgHeader.Color = entry!.Accent;
        }

        // White reads on the deep accents only; the light ones (sun, sky, orange, leaf) take ink.
        var headerInk = TextContrast.On(entry!.Accent);
        if (_txtGameName != null)
        {
            _txtGameName.Value = entry.Name.ToUpperInvariant();
            _txtGameName.Color = headerInk;
        }

        if (_txtLevel != null)
        {
            _txtLevel.Value = "LEVEL " + (lv + 1).ToString(CultureInfo.InvariantCulture);
            _txtLevel.Color = headerInk;
        }

        _canHint = false;
        _levelDone = false;
        _btnSkip?.SceneObject.SetActive(true);
        _cacheLevel = lv;
        _objLevel = SceneObject.Instantiate(asset);
        if (entry!.UnderGameplayPanel && _pnGamePlay != null)
        {
            _objLevel.Transform.SetParent(_pnGamePlay.Transform, false);
            _objLevel.Transform.LocalScale = Vector3.One;
        }

        _objLevel.Transform.Position = entry.LevelPosition;
        _pnComplete?.SetActive(false);
        _pnGameList?.SetActive(false);

        // Interface panels draw over the world, so the grid must not stay up over a level drawn in the world.
        _pnSelectLevel?.SetActive(false);
        if (_btnHint != null)
        {
            _btnHint.SceneObject.SetActive(entry.Hint != HintKind.None);
            SetFirstChildActive(_btnHint, true);
        }

        SoundMgr.Instance?.OnPlayMusic(false);
        RequestInterstitial();
        LogLevelEvent(AnalyticsEvents.PlayGame);
    }

    /// <summary>Why the last level asked for could not be read (a broken file), or null.</summary>
    public string? LevelLoadProblem => _levelLoadProblem;

    /// <summary>The level's asset; null when it is missing or broken (broken: <see cref="LevelLoadProblem"/> says why).</summary>
    private SceneObject? LoadLevel(string path)
    {
        _levelLoadProblem = null;
        var database = AssetDatabase.Current;
        if (database == null || !database.Exists<SceneObject>(path))
        {
            Log.Info($"No level asset '{path}'.");
            return null;
        }

        try
        {
            return database.Load<SceneObject>(path);
        }
        catch (AssetException e)
        {
            _levelLoadProblem = e.Message;
            Log.Error($"The level '{path}' could not be loaded: {e.Message}");
            return null;
        }
    }

    public void OnShowComplete()
    {
        if (!CompleteOnce())
        {
            return;
        }

        var record = DataManager.GetGame(_currentMode);
        if (record != null)
        {
            record.CurrentLevel = Math.Min(record.CurrentLevel + 1, record.MaxLevel);
        }

        DataManager.Save();
        ShowPanel(_pnComplete);
        if (_txtExplain != null)
        {
            _txtExplain.Value = _listExplain[Rand.Range(0, _listExplain.Count)];
        }

        SoundMgr.Instance?.OnPlaySound(SoundType.ShowComplete);
        LogLevelEvent(AnalyticsEvents.LevelComplete);
    }

    public void OnClickBackFromGameplay()
    {
        DestroyLevel();
        _pnGamePlay?.SetActive(false);
        OnShowSelectLevel();
        SoundMgr.Instance?.OnPlayMusic(true);
        RequestInterstitial();
        LogLevelEvent(AnalyticsEvents.QuitGame);
    }

    public void OnClickReplay()
    {
        if (FindMode(_currentMode)?.Replay == ReplayKind.ResetInPlace)
        {
            LevelObject?.GetComponent<BaseLevel>()?.OnReset();
        }
        else
        {
            OnLoadGame(_cacheLevel);
        }

        RequestInterstitial();
        LogLevelEvent(AnalyticsEvents.ReplayGame);
    }

    public void OnClickLevelList()
    {
        DestroyLevel();
        _pnComplete?.SetActive(false);
        _pnGamePlay?.SetActive(false);
        OnShowSelectLevel();
        RequestInterstitial();
    }

    public void OnClickNextLevel()
    {
        var record = DataManager.GetGame(_currentMode);
        if (record == null)
        {
            return;
        }

        if (AtTheEnd(record))
        {
            OnClickLevelList();
        }
        else
        {
            OnLoadGame(record.CurrentLevel);
        }
    }

    public void OnClickHint()
    {
        if (_canHint)
        {
            ShowHint();
            return;
        }

        RequestReward(OnHintPaid);
    }

    private void OnHintPaid()
    {
        _canHint = true;
        if (_btnHint != null)
        {
            SetFirstChildActive(_btnHint, false);
        }

        ShowHint();
        LogLevelEvent(AnalyticsEvents.ShowHint);
    }

    public void ShowHint()
    {
        if (_pnHint != null)
        {
            _pnHint.SetActive(true);
            _pnHint.Transform.SetAsLastSibling();
        }

        var entry = FindMode(_currentMode);
        var level = LevelObject?.GetComponent<BaseLevel>();
        if (entry?.Hint == HintKind.Image)
        {
            if (_imgHint != null)
            {
                _imgHint.SceneObject.SetActive(true);
                _imgHint.Sprite = level?.HintImage;
                _imgHint.SetNativeSize();
            }

            _txtHint?.SceneObject.SetActive(false);
        }
        else if (entry?.Hint == HintKind.Text)
        {
            if (_txtHint != null)
            {
                _txtHint.SceneObject.SetActive(true);
                _txtHint.Value = level?.HintText ?? "";
            }

            _imgHint?.SceneObject.SetActive(false);
        }

        // Mode controllers live in their own folders; a message keeps the shell free of them.
        if (entry is { Hint: not HintKind.None, HintMessage.Length: > 0 })
        {
            LevelObject?.SendMessage(entry.HintMessage);
        }
    }

    public void OnClickSkipLevel()
    {
        if (!LevelSolved)
        {
            RequestReward(OnSkipPaid);
        }
    }

    private void OnSkipPaid()
    {
        // The level may have been solved while the ad played: then the skip buys nothing.
        if (LevelSolved)
        {
            return;
        }

        OnShowComplete();
        LogLevelEvent(AnalyticsEvents.SkipLevel);
    }

    /// <summary>Shows the completion panel as it looks, without advancing, saving or logging (screenshots).</summary>
    public void PreviewComplete()
    {
        ShowPanel(_pnComplete);
        if (_txtExplain != null)
        {
            _txtExplain.Value = _listExplain[Rand.Range(0, _listExplain.Count)];
        }
    }

    private bool LevelSolved => _levelDone || LevelObject?.GetComponent<BaseLevel>() is { IsSolved: true };

    private bool CompleteOnce()
    {
        if (_levelDone)
        {
            return false;
        }

        // Only a level copy on screen can be done; without one each report stands alone.
        _levelDone = LevelObject != null;
        if (_levelDone)
        {
            _btnSkip?.SceneObject.SetActive(false);
        }

        return true;
    }

    public void OnCloseHint() => _pnHint?.SetActive(false);
}
