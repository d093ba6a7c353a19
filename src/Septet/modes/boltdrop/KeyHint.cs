using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Modes.Boltdrop;

/// <summary>A hand that points at the first level's key and nudges the way it is pulled, until the key moves.</summary>
public sealed class KeyHint : Component
{
    /// <summary>Where the hand sways to, relative to where it rests (a tap nods, a drag points along its way).</summary>
    public Vector2 Sway = new(0f, -0.25f);

    public float Period = 0.9f;

#pragma warning disable CS0649, IDE0044 // set by the level document
    [Serialized]
    private Transform? _key;
#pragma warning restore CS0649, IDE0044

    private Vector3 _rest;
    private float _time;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        if (_key == null || _key.IsDestroyed || Moved())
        {
            SceneObject.SetActive(false);
            return;
        }

        _time += Time.DeltaTime;
        var k = 0.5f - (0.5f * MathF.Cos(_time / Period * MathF.Tau));
        Transform.LocalPosition = _rest + new Vector3(Sway * k, 0f);
    }

    private bool Moved() =>
        _key!.SceneObject.GetComponent<KeyCtrl>() is { Sliding: true } ||
        _key.SceneObject.GetComponent<KeyDragCtrl>() is { Complete: true };
}
