/*
 * Blows the listed papers away and shows the `_listPlugActive` objects on the first seating only;
 * `_isPluged` is never cleared, so lifting and reseating the plug does nothing more.
 */
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>A hair dryer: the first time it is seated it blows its papers away.</summary>
public sealed class PlugHairDry : BasePlug
{
    public const float BlowDistance = 10f;
    public const float BlowTime = 2.5f;

    [Serialized] internal List<Transform> _listPaper = [];
    [Serialized] internal Transform? _directFly;
    [Serialized] internal List<SceneObject> _listPlugActive = [];
    internal bool _isPluged;

    public bool HasBlown => _isPluged;

    public override void Init()
    {
        OnCheckPlug();
        foreach (var obj in _listPlugActive)
        {
            obj.SetActive(false);
        }
    }

    public override void ActionUp()
    {
        if (_isPluged)
        {
            return;
        }

        var up = _directFly?.Up ?? System.Numerics.Vector3.UnitY;
        foreach (var paper in _listPaper)
        {
            // The random delay scatters the papers, the last landing within 3.5 seconds. The ease
            // starts slowly: a paper has moved half a unit, the distance at which PaperCover frees
            // its socket, about 0.56 seconds after its delay.
            paper.TweenMove(paper.Position + (BlowDistance * up), BlowTime)
                .SetEase(Ease.InQuad)
                .SetDelay(Rand.Range(0.2f, 1f));
        }

        foreach (var obj in _listPlugActive)
        {
            obj.SetActive(true);
        }

        SoundMgr.Instance?.OnPlaySound(SoundType.MaySay);
        _isPluged = true;
    }
}
