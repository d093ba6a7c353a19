using System.Globalization;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Brimful;

/// <summary>A button holding a number of balls of one picture; each press drops one of them.</summary>
public sealed class BallButton : Component
{
    // "x0" to "x100", made once so a press writes its label without building a string.
    private static readonly string[] Labels = MakeLabels(PoolManager.PoolSize);

#pragma warning disable CS0649, IDE0044 // set by the level document
    [Serialized] private SpriteRenderer? _sprBall;
    [Serialized] private TextRenderer? _txtCount;
    [Serialized] private int _totalBall;
#pragma warning restore CS0649, IDE0044

    private Animator? _myAnim;
    private int _currentBall;

    public int TotalBall => _totalBall;

    public int CurrentBall => _currentBall;

    public SpriteRenderer? SprBall => _sprBall;

    public TextRenderer? TxtCount => _txtCount;

    public bool IsComplete() => _currentBall == 0;

    public void OnReset()
    {
        _currentBall = _totalBall;
        WriteLabel();
    }

    /// <summary>What a press on the button does: the click animation, one ball if any is left, and the click sound.</summary>
    public void Press()
    {
        _myAnim?.SetTrigger("click");
        if (_currentBall > 0)
        {
            _currentBall--;
            WriteLabel();
            SendMessageUpwards("OnSpawnBall", _sprBall);
        }

        SoundMgr.Instance?.OnPlaySound(SoundType.Click);
    }

    protected override void Start()
    {
        _myAnim = SceneObject.GetComponent<Animator>();
        _currentBall = _totalBall;
        WriteLabel();
        SendMessageUpwards("OnAddBall", this);
    }

    protected override void OnPointerDown() => Press();

    private void WriteLabel()
    {
        if (_txtCount != null)
        {
            _txtCount.Value = (uint)_currentBall < (uint)Labels.Length ? Labels[_currentBall] : "x" + _currentBall.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static string[] MakeLabels(int max)
    {
        var labels = new string[max + 1];
        for (var i = 0; i <= max; i++)
        {
            labels[i] = "x" + i.ToString(CultureInfo.InvariantCulture);
        }

        return labels;
    }
}
