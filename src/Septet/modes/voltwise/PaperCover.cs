using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>
/// A paper lying on a socket covers it: no plug seats there until the paper has been blown off (moved more than
/// half a unit), and then the socket works again.
/// </summary>
public sealed class PaperCover : Component
{
    public const float CoverRadius = 0.1f;
    public const float Clear = 0.5f;

    private Collider2D? _covered;
    private Vector3 _start;

    public Collider2D? Covered => _covered;

    protected override void Start()
    {
        _start = Transform.Position;
        _covered = Physics2D.OverlapCircle(new Vector2(_start.X, _start.Y), CoverRadius, Layers.HolesMask);
        if (_covered != null)
        {
            _covered.Enabled = false;
        }
        else
        {
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (_covered == null || Vector3.Distance(Transform.Position, _start) <= Clear)
        {
            return;
        }

        _covered.Enabled = true;
        _covered = null;
        Enabled = false;
    }
}
