/*
 * Keeps the state of one hole: its type and a reference to the screw it holds. Start may create
 * the first screw; after that ScrewLevel hands the reference from hole to hole, and the animator
 * and collider calls act on the screw referenced at that moment.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Physics;

namespace Septet.Modes.Twistoff;

/// <summary>A hole in the board: it may hold a screw, stand empty, or wait behind a rewarded ad.</summary>
public sealed class ScrewCheck : Component
{
    private const string CheckBool = "check";

#pragma warning disable CS0649, IDE0044 // set by the level document
    [Serialized] private ScrewType _typeScrew;
    [Serialized] private SceneObject? _prfScrew;
#pragma warning restore CS0649, IDE0044

    private SceneObject? _myScrew;

    public ScrewType TypeScrew => _typeScrew;

    public SceneObject? Screw => _myScrew;

    /// <summary>
    /// Goes by the reference, not the type: a hole that started with a screw keeps the type Screw
    /// after its screw has left.
    /// </summary>
    public bool HasScrew() => _myScrew != null;

    public bool HasAd() => _typeScrew == ScrewType.Ads;

    public void OnCheck(bool check) => _myScrew?.GetComponent<Animator>()?.SetBool(CheckBool, check);

    public void OnSetScrew(SceneObject? screw) => _myScrew = screw;

    public void OnActiveCollider(bool active)
    {
        var collider = _myScrew?.GetComponent<Collider2D>();
        if (collider != null)
        {
            collider.Enabled = active;
        }
    }

    public void OnOpenScrew()
    {
        _typeScrew = ScrewType.None;
        // The child at index 1 is the one hidden, so child order matters; with fewer than two
        // children only the type changes.
        if (Transform.ChildCount > 1)
        {
            Transform.GetChild(1).SceneObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        if (_typeScrew != ScrewType.Screw || _prfScrew == null)
        {
            return;
        }

        _myScrew = SceneObject.Instantiate(_prfScrew, Transform);
        _myScrew.Transform.LocalPosition = Vector3.Zero;
    }
}
