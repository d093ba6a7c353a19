/*
 * Moves a battery bar up while the phone is powered and down while it is not. Seating and light
 * share one path: ChargeBySun calls the same ActionUp and ActionDown as the socket. Update then
 * changes the bar's height until it reaches an end, swaps the pin objects and reports a full bar
 * to the level.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>A phone with a battery bar that charges while seated (or lit) and drains while not.</summary>
public class PlugPhone : BasePlug
{
    /// <summary>
    /// Bar height per second: from 0 to 0.6 takes 1.2 seconds.
    /// </summary>
    public const float ChargeRate = 0.5f;

    private static readonly RgbaColor Green = new(0f, 1f, 0f, 1f);
    private static readonly RgbaColor Red = new(1f, 0f, 0f, 1f);

    [Serialized] protected internal SceneObject? _emptyPin;
    [Serialized] protected internal SceneObject? _fullPin;
    [Serialized] protected internal SpriteRenderer? _batery;
    protected internal float _minBatery;
    protected internal float _maxBatery;
    protected internal bool _isPluged;
    /// <summary>
    /// Means that the bar has come to rest at either end, empty included, and stops Update;
    /// IsCharge therefore does not use it.
    /// </summary>
    protected internal bool _isFull;

    public bool IsFull => _isFull;

    /// <summary>Whether this phone runs the battery bar each frame.</summary>
    protected virtual bool HasBattery => true;

    public override void Init()
    {
        OnCheckPlug();
        _minBatery = 0f;
        _maxBatery = 0.6f;
    }

    public override void ActionDown()
    {
        _isPluged = false;
        _isFull = false;
        _fullPin?.SetActive(false);
    }

    public override void ActionUp()
    {
        _emptyPin?.SetActive(false);
        _isPluged = true;
        _isFull = BarHeight() >= _maxBatery;
    }

    /// <summary>
    /// Reads the full pin, which is shown only when charging reaches the top. A phone with no full
    /// pin never counts as charged.
    /// </summary>
    public override bool IsCharge() => _fullPin is { ActiveInHierarchy: true };

    public virtual void ChargeBySun(bool on)
    {
        if (on)
        {
            ActionUp();
        }
        else
        {
            ActionDown();
        }
    }

    protected override void Update()
    {
        if (!HasBattery || _isFull || _batery == null)
        {
            return;
        }

        var size = _batery.DrawSize;
        float h;
        if (_isPluged)
        {
            _batery.Color = Green;
            h = size.Y + (ChargeRate * Time.DeltaTime);
            if (h >= _maxBatery)
            {
                _isFull = true;
                // Shown before the report, since the level's check reads this pin through
                // IsCharge.
                _fullPin?.SetActive(true);
                ReportPowered();
                SoundMgr.Instance?.OnPlaySound(SoundType.OpenIphone);
                h = _maxBatery;
            }
        }
        else
        {
            _batery.Color = Red;
            h = size.Y - (ChargeRate * Time.DeltaTime);
            if (h <= _minBatery)
            {
                _isFull = true;
                _emptyPin?.SetActive(true);
                h = _minBatery;
            }
        }

        _batery.DrawSize = new Vector2(size.X, h);
    }

    private float BarHeight() => _batery != null ? _batery.DrawSize.Y : 0f;
}
