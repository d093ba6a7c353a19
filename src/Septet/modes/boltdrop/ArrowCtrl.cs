/*
 * Casts a ray from _pointRay along the object's right axis each frame until it meets a character.
 * That one frame frightens the character, launches the arrow along the same axis and starts the
 * coroutine that removes the trap. Update sets _isFire and nothing here clears it, so later frames
 * return at once.
 */
using System.Collections;
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;

namespace Septet.Modes.Boltdrop;

/// <summary>An arrow trap: fires its one arrow at the first character that enters its line, then goes.</summary>
public sealed class ArrowCtrl : Component
{
    public const float ArrowSpeed = 20f;

#pragma warning disable CS0649, IDE0044 // set by the scene document
    [Serialized]
    private Transform? _pointRay;

    [Serialized]
    private SceneObject? _arrow;
#pragma warning restore CS0649, IDE0044

    private bool _isFire;

    public bool IsFire => _isFire;

    protected override void Update()
    {
        if (_isFire || _pointRay == null)
        {
            return;
        }

        var p = _pointRay.Position;
        var right = Transform.Right;
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), new Vector2(right.X, right.Y));
        // The cast yields one hit, so a collider without a character that is met first keeps the
        // trap waiting.
        var character = hit.Collider?.SceneObject.GetComponent<BaseCharacters>();
        if (character == null)
        {
            return;
        }

        character.BeFraid();
        _isFire = true;
        OnShoot();
        StartCoroutine(IEDestroy());
        Log.Info("Arrow Fireeeee");
    }

    public void OnShoot()
    {
        var body = _arrow?.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            var right = Transform.Right;
            body.Velocity = Vector2.Normalize(new Vector2(right.X, right.Y)) * ArrowSpeed;
        }
    }

    private IEnumerator IEDestroy()
    {
        // Two seconds at a steady ArrowSpeed of 20 is about 40 units of flight before the trap
        // object is destroyed.
        yield return new WaitForSeconds(2f);
        SceneObject.Destroy(SceneObject);
    }
}
