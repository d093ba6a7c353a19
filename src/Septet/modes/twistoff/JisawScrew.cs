using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Shell;

namespace Septet.Modes.Twistoff;

/// <summary>A piece on the board: it tells its level it exists, and when it drops into the finish zone.</summary>
public sealed class JisawScrew : Component, ILoadChecked
{
#pragma warning disable IDE0044 // set by the level document
    [Serialized] private List<Collider2D> _colIgnore = [];
#pragma warning restore IDE0044

    public IReadOnlyList<Collider2D> ColIgnore => _colIgnore;

    public string? LoadProblem(out string member)
    {
        member = nameof(_colIgnore);

        // A document may write null where it means no list; the piece would fail as it starts.
        return _colIgnore is null ? "must be a list of colliders (write [] for none)" : null;
    }

    protected override void Start()
    {
        SendMessageUpwards("OnAddJisaw", this);
        if (_colIgnore.Count == 0)
        {
            return;
        }

        var own = SceneObject.GetComponent<Collider2D>();
        if (own == null)
        {
            return;
        }

        foreach (var other in _colIgnore)
        {
            if (other != null)
            {
                Physics2D.IgnoreCollision(own, other);
            }
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.CompareTag(Tags.Finish))
        {
            SendMessageUpwards("OnRemoveJisaw", this);
        }
    }
}
