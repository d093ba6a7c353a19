/*
 * Holds one bottle's litres and shows them through two water images, one upright and one tilted,
 * whose fill is contents divided by capacity. Start checks the setup, draws the opening state,
 * records it for ResetToStart and then announces the bottle to the controller above; taps travel
 * up the same way. The pour and fill methods change the count and tween the images towards it, and
 * the label and tick follow when a tween completes. The count can therefore be ahead of the
 * picture, and in a machine fill it lags behind.
 */
using System.Globalization;
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.UI;
using Septet.Shell;

namespace Septet.Modes.Quench;

/// <summary>
/// One bottle: its contents, labels, target tick and every animation a bottle plays. It decides
/// nothing: taps go up to the level controller, which asks the bottle to pour, fill or return.
/// </summary>
public sealed class BottleBase : Component, ILoadChecked
{
    /// <summary>
    /// With 3 litres in a bottle of 5 this gives "3/5L"; TargetFormat gives "(4L)" for a target of
    /// 4.
    /// </summary>
    public const string ProgressFormat = "{0}/{1}L";
    public const string TargetFormat = "({0}L)";
    public const float LiftHeight = 100f;

#pragma warning disable CS0649, CS0169, IDE0044 // set by the level document; _isSelect is kept though nothing reads it
    [Serialized] private Image? _imgWater;
    [Serialized] private Image? _imgWaterFake;
    [Serialized] private Image? _imgWaterFall;
    [Serialized] private Button? _btnSelect;
    [Serialized] private Transform? _bottle;
    [Serialized] private SceneObject? _lineRed;
    [Serialized] private Image? _imgTickDone;
    [Serialized] private Text? _txtFullCapacity;
    [Serialized] private Text? _txtTrueCapacity;
    [Serialized] private Text? _txtProgress;
    [Serialized] private bool _needCapacity;
    /// <summary>
    /// Divisor of every fill fraction, so LoadProblem refuses anything below 1.
    /// </summary>
    [Serialized] private int _capacity = 1;
    /// <summary>
    /// Counts only while _needCapacity is set; otherwise it is neither checked, shown nor compared.
    /// </summary>
    [Serialized] private int _trueCapacity;
    [Serialized] private int _currentCapacity;
    [Serialized] private bool _isSelect;
#pragma warning restore CS0649, CS0169, IDE0044

    /// <summary>
    /// The resting position, opening contents and sibling index are recorded once in Start. Moves
    /// home and ResetToStart rely on them, so they mean nothing before Start has run.
    /// </summary>
    private Vector3 _beginPos;
    private int _startCapacity;
    private int _startSibling;

    /// <summary>
    /// The null-forgiving accessors here and below do no check of their own; they rest on
    /// RequireParts having passed in Start.
    /// </summary>
    public Transform GetBottle => _bottle!;

    public Image ImgWaterFall => _imgWaterFall!;

    public int Capacity => _capacity;

    public int CurCapacity => _currentCapacity;

    public int TrueCapacity => _trueCapacity;

    public bool NeedCapacity => _needCapacity;

    /// <summary>The local position of the bottle graphic before its first frame: where it rests.</summary>
    public Vector3 BeginPos => _beginPos;

    /// <summary>
    /// Nullable because LoadProblem does not require a button; without one, no click listener is
    /// attached.
    /// </summary>
    public Button? BtnSelect => _btnSelect;

    public Image ImgWater => _imgWater!;

    public Image ImgWaterFake => _imgWaterFake!;

    public Image ImgTickDone => _imgTickDone!;

    public SceneObject LineRed => _lineRed!;

    public Text TxtProgress => _txtProgress!;

    public Text TxtTrueCapacity => _txtTrueCapacity!;

    public Text? TxtFullCapacity => _txtFullCapacity;

    private Image Water => _imgWater!;

    private Image Fake => _imgWaterFake!;

    private Image Fall => _imgWaterFall!;

    private Transform Body => _bottle!;

    private SceneObject Mark => _lineRed!;

    private Image Tick => _imgTickDone!;

    private Text TargetLabel => _txtTrueCapacity!;

    private Text ProgressLabel => _txtProgress!;

    protected override void Start()
    {
        // Must come first: the lines below use the parts and divide by the capacity.
        RequireParts();
        Mark.SetActive(_needCapacity);
        TargetLabel.Value = _needCapacity ? string.Format(CultureInfo.InvariantCulture, TargetFormat, _trueCapacity) : string.Empty;
        WriteProgress();
        // The cast matters: 2 of 5 litres gives 0.4, where integer division would give 0.
        Water.FillAmount = _currentCapacity / (float)_capacity;
        Fake.FillAmount = 0f;
        _beginPos = Body.LocalPosition;
        _startCapacity = _currentCapacity;
        _startSibling = Transform.GetSiblingIndex();
        _btnSelect?.OnClick.AddListener(OnClickBottle);
        // Sent last, so the controller receives a bottle whose labels, fill and starting values
        // are already set.
        SendMessageUpwards(nameof(LevelManager.OnAddBottle), this);
    }

    public void OnClickBottle() => SendMessageUpwards(nameof(LevelManager.OnSelectBottle), this);

    /// <summary>
    /// The target is measured from the resting height, not the current one, so a repeated call does
    /// not lift the bottle further.
    /// </summary>
    public void OnSelect() => Body.TweenLocalMoveY(_beginPos.Y + LiftHeight, 0.3f);

    public void OnDeSelect() => Body.TweenLocalMoveY(_beginPos.Y, 0.3f);

    public bool IsEmpty() => _currentCapacity == 0;

    public bool IsFull() => _currentCapacity == _capacity;

    /// <summary>
    /// A bottle without a target counts as complete whatever it holds.
    /// </summary>
    public bool IsComplete() => !_needCapacity || _currentCapacity == _trueCapacity;

    public int CapFree() => _capacity - _currentCapacity;

    /// <summary>A pour out of this bottle begins; <paramref name="left"/> is true when the receiver stands to the right.</summary>
    public void PrepareDrank(bool left)
    {
        // The origin follows the side of the receiver and is set before the tilted image gets any
        // fill.
        Fake.FillOrigin = left ? 2 : 3;
        Tick.FillAmount = 0f;
        if (IsFull())
        {
            // A full bottle swaps images at once, with no tween.
            Water.FillAmount = 0f;
            Fake.FillAmount = 1f;
        }
        else
        {
            // Otherwise the upright water drains while the tilted water grows from half its share.
            // With 2 of 4 litres, r is 0.5, so the tilted fill runs from 0.25 to 0.5.
            var r = _currentCapacity / (float)_capacity;
            Fake.FillAmount = r * 0.5f;
            Water.TweenFill(0f, 0.4f);
            Fake.TweenFill(r, 0.4f);
        }

        // Last among its siblings, the pouring bottle is drawn over its neighbours; ResetToStart
        // puts the index back.
        Transform.SetAsLastSibling();
    }

    public void OnDrank(int cap)
    {
        // The count drops at once and the label follows after the tween, so IsEmpty and CapFree
        // already answer for the new contents. Nothing is clamped: cap has to lie between 0 and
        // CurCapacity. Pouring 3 from a full 5 leaves 2 and a fill of 0.4.
        _currentCapacity -= cap;
        Fake.TweenFill(_currentCapacity / (float)_capacity, 0.4f).OnComplete(WriteProgress);
    }

    public void OnAddWater(int cap)
    {
        // The receiving side works the same way, with cap between 0 and CapFree(); the tick is
        // judged only once the water has risen.
        _currentCapacity += cap;
        Water.TweenFill(_currentCapacity / (float)_capacity, 0.4f).OnComplete(WriteProgressAndTick);
    }

    /// <summary>The bottle returns upright to its place after pouring or being filled.</summary>
    public void OnDrankDone()
    {
        var r = _currentCapacity / (float)_capacity;
        // The contents move back from the tilted image to the upright one. An emptied bottle has
        // nothing to move, since OnDrank already tweens the tilted fill to 0.
        if (r > 0f)
        {
            Water.TweenFill(r, 0.4f);
            Fake.TweenFill(0f, 0.4f);
        }

        // The tick waits until the bottle is back in place.
        Body.TweenLocalMove(_beginPos, 0.4f).OnComplete(ApplyTick);
        Body.TweenLocalRotate(Vector3.Zero, 0.4f);
    }

    public void OnMachineDrank()
    {
        Fake.FillAmount = 0f;
        Water.TweenFill(1f, 0.3f).OnComplete(() =>
        {
            // Unlike OnDrank and OnAddWater, the count changes only when the tween ends, so for
            // 0.3 seconds CurCapacity still reports the old contents.
            _currentCapacity = _capacity;
            WriteProgress();
            OnDrankDone();
        });
    }

    /// <summary>The celebration hop when the level is solved.</summary>
    public void OnFXComplete() =>
        Body.TweenLocalMoveY(_beginPos.Y + LiftHeight, 0.3f).OnComplete(() => Body.TweenLocalMoveY(_beginPos.Y, 0.3f));

    public void OnEmptyBottle()
    {
        Water.FillAmount = 0f;
        Fake.FillAmount = 0f;
        _currentCapacity = 0;
        WriteProgress();
        // Emptying can also meet a target: one of 0 litres earns the tick here.
        ApplyTick();
    }

    public void ShowLabel() => _txtFullCapacity?.SceneObject.SetActive(true);

    /// <summary>
    /// Puts the bottle back as the level started it, in place: starting contents, labels, water,
    /// tick and stream, the graphic upright where it rests, and its original draw order. The
    /// capacity label stays as the hint left it.
    /// </summary>
    public void ResetToStart()
    {
        // Running tweens are stopped before anything is assigned, or they would go on overwriting
        // the restored values.
        Body.KillTweens();
        Water.KillTweens();
        Fake.KillTweens();
        Fall.KillTweens();
        Tick.KillTweens();
        _currentCapacity = _startCapacity;
        WriteProgress();
        Water.FillAmount = _currentCapacity / (float)_capacity;
        Fake.FillAmount = 0f;
        Fall.FillAmount = 0f;
        // The stream is exposed through ImgWaterFall and never animated in this class, but a reset
        // in mid-pour must still hide it.
        Fall.SceneObject.SetActive(false);
        // Cleared directly rather than through ApplyTick, so a reset plays no sound.
        Tick.FillAmount = 0f;
        Body.LocalPosition = _beginPos;
        Body.LocalEulerAngles = Vector3.Zero;
        Transform.SetSiblingIndex(_startSibling);
    }

    /// <summary>When a change of contents has finished: the tick shows while the bottle holds its target.</summary>
    private void ApplyTick()
    {
        // Without _needCapacity the tick stays hidden, even if the contents happen to equal
        // _trueCapacity.
        if (_needCapacity && _currentCapacity == _trueCapacity)
        {
            Tick.TweenFill(1f, 0.3f);
            SoundMgr.Instance?.OnPlaySound(SoundType.Correct);
        }
        else
        {
            Tick.FillAmount = 0f;
        }
    }

    private void WriteProgress() =>
        ProgressLabel.Value = string.Format(CultureInfo.InvariantCulture, ProgressFormat, _currentCapacity, _capacity);

    private void WriteProgressAndTick()
    {
        WriteProgress();
        ApplyTick();
    }

    private void RequireParts()
    {
        // Runs the same rules as the load check. Throwing here ends Start before the bottle is
        // announced to the controller.
        var problem = LoadProblem(out _);
        if (problem != null)
        {
            throw new InvalidOperationException($"bottle '{SceneObject.Name}': {problem}");
        }
    }

    /// <summary>A bottle that could never be poured into or judged is refused when its level is read.</summary>
    public string? LoadProblem(out string member)
    {
        // Stays empty for a missing part, as no single field is to blame; the range checks below
        // name theirs.
        member = string.Empty;
        if (_imgWater == null || _imgWaterFake == null || _imgWaterFall == null || _bottle == null || _lineRed == null
            || _imgTickDone == null || _txtTrueCapacity == null || _txtProgress == null)
        {
            return "a part is missing: water, tilted water, stream, bottle graphic, target mark, tick and both labels are required";
        }

        // Checked before the contents and target, whose ranges both end at the capacity.
        if (_capacity < 1)
        {
            member = nameof(_capacity);
            return $"capacity must be at least 1 litre, not {_capacity}";
        }

        if (_currentCapacity < 0 || _currentCapacity > _capacity)
        {
            member = nameof(_currentCapacity);
            return $"it starts with {_currentCapacity} litres, outside 0..{_capacity}";
        }

        // Both ends are allowed: with a capacity of 5, targets 0 and 5 pass and 6 is refused.
        if (_needCapacity && (_trueCapacity < 0 || _trueCapacity > _capacity))
        {
            member = nameof(_trueCapacity);
            return $"its target of {_trueCapacity} litres is outside 0..{_capacity}";
        }

        return null;
    }
}
