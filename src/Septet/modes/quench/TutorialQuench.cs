using System.Collections;
using Septet.Engine.Core;
using Septet.Engine.UI;

namespace Septet.Modes.Quench;

/// <summary>
/// The lesson of level 0: a hand points at the one bottle that may be tapped, in the order
/// 3 L, 2 L, 2 L, 1 L (pour the 3 L into the 2 L, then the 2 L into the 1 L). The pours are the
/// controller's ordinary rules; the lesson only switches buttons and moves the hand. It hears only
/// the taps the controller accepted: a tap dropped while a pour runs would otherwise move the lesson
/// on and switch off the button the player still needs.
/// </summary>
public sealed class TutorialQuench : Component
{
#pragma warning disable CS0649, IDE0044 // set by the level document
    [Serialized] private Button? _btn3L;
    [Serialized] private Button? _btn2L;
    [Serialized] private Button? _btn1L;
    [Serialized] private SceneObject? _objHand;
#pragma warning restore CS0649, IDE0044

    private int _timeClick2L;
    private System.Numerics.Vector3 _handStart;

    public int TimeClick2L => _timeClick2L;

    public SceneObject? Hand => _objHand;

    protected override void Start()
    {
        if (_objHand != null)
        {
            _handStart = _objHand.Transform.LocalPosition;
        }

        Begin();
    }

    /// <summary>Called by the controller for every bottle tap it acted on.</summary>
    public void OnTapAccepted(BottleBase bottle)
    {
        var button = bottle.BtnSelect;
        if (button == null)
        {
            return;
        }

        if (button == _btn3L)
        {
            OnClick3L();
        }
        else if (button == _btn2L)
        {
            OnClick2L();
        }
        else if (button == _btn1L)
        {
            OnClick1L();
        }
    }

    public void OnClick3L()
    {
        SetInteractable(_btn3L, false);
        _objHand?.SetActive(false);
        StartCoroutine(IEShowHandAt(_btn2L, 0.3f));
    }

    public void OnClick2L()
    {
        _timeClick2L++;
        _objHand?.SetActive(false);
        if (_timeClick2L == 1)
        {
            StartCoroutine(IEShowHandAgain());
        }
        else if (_timeClick2L == 2)
        {
            SetInteractable(_btn2L, false);
            StartCoroutine(IEShowHandAt(_btn1L, 0.5f));
        }
    }

    public void OnClick1L()
    {
        SetInteractable(_btn1L, false);
        _objHand?.SetActive(false);
    }

    /// <summary>A replay of the level starts the lesson over, hand on the 3 L bottle.</summary>
    public void OnReset()
    {
        StopAllCoroutines();
        _timeClick2L = 0;
        SetInteractable(_btn3L, true);
        _objHand?.Transform.LocalPosition = _handStart;
        Begin();
    }

    private void Begin()
    {
        SetInteractable(_btn2L, false);
        SetInteractable(_btn1L, false);
        _objHand?.SetActive(true);
    }

    private IEnumerator IEShowHandAt(Button? button, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (_objHand != null)
        {
            _objHand.SetActive(true);
            if (button != null)
            {
                _objHand.Transform.Position = button.Transform.Position;
            }
        }

        SetInteractable(button, true);
    }

    private IEnumerator IEShowHandAgain()
    {
        yield return new WaitForSeconds(1f);
        _objHand?.SetActive(true);
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (button != null)
        {
            button.Interactable = value;
        }
    }
}
