/*
 * Turns a seated plug into a powered computer after a delay. ActionUp starts the timer, Update
 * runs it to `WarmUp` and reports to the level, and ActionDown switches everything off again.
 */
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>A computer whose screen comes on after a second seated.</summary>
public sealed class PlugComputer : BasePlug
{
    public const float WarmUp = 1f;

    [Serialized] internal SpriteRenderer? _screen;
    [Serialized] internal Sprite? _sprScreenOn;
    [Serialized] internal Sprite? _sprScreenOff;
    internal float _timePlug;
    internal bool _isFull;

    public override void ActionDown()
    {
        if (_screen != null)
        {
            _screen.Sprite = _sprScreenOff;
        }

        _isFull = false;
        _pluged = false;
    }

    public override void ActionUp()
    {
        // Each seating starts from zero: a plug pulled out after 0.9 seconds needs the full second
        // again.
        _timePlug = 0f;
        _pluged = true;
    }

    public override bool IsCharge() => _isFull;

    protected override void Update()
    {
        if (!_pluged || _isFull)
        {
            return;
        }

        _timePlug += Time.DeltaTime;
        if (_timePlug >= WarmUp)
        {
            if (_screen != null)
            {
                _screen.Sprite = _sprScreenOn;
            }

            // Set before the report, because the level answers it by asking IsCharge; it also
            // stops Update from reporting twice.
            _isFull = true;
            ReportPowered();
            SoundMgr.Instance?.OnPlaySound(SoundType.OpenTiVi);
        }
    }
}
