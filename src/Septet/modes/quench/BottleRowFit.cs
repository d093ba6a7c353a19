using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.UI;

namespace Septet.Modes.Quench;

/// <summary>
/// Centres a level's content (bottles, labels, the machine) in the free area between the gameplay
/// header and the bottom of the safe panel, which already stands above the banner. The level is laid
/// out on a fixed 1080 × 1920 design, but windows of other shapes and a banner that comes and goes
/// change what is free, so the fit runs every frame; it only moves the level, never its contents, so
/// pours and refills keep their relative places.
/// </summary>
public sealed class BottleRowFit : Component
{
    // Names of the gameplay panel's parts this reads; without them the whole parent counts as free.
    private const string SafeName = "Safe";
    private const string HeaderName = "Header";

#pragma warning disable CS0649, IDE0044 // set by the level document
    [Serialized] private float _contentTop;
    [Serialized] private float _contentBottom;
#pragma warning restore CS0649, IDE0044

    // Looked up once per parent: a path search allocates, and the fit runs every frame.
    private Transform? _knownParent;
    private RectTransform? _area;
    private RectTransform? _header;

    public float ContentTop => _contentTop;

    public float ContentBottom => _contentBottom;

    public void Fit()
    {
        var parent = Transform.Parent;
        if (parent != _knownParent)
        {
            _knownParent = parent;
            _area = parent?.Find(SafeName) as RectTransform;
            _header = _area?.Find(HeaderName) as RectTransform;
        }

        if (parent == null || _area is not { } area)
        {
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        area.GetWorldCorners(corners);
        var bottom = parent.InverseTransformPoint(corners[0]).Y;
        var top = parent.InverseTransformPoint(corners[1]).Y;
        if (_header is { } header)
        {
            header.GetWorldCorners(corners);
            top = parent.InverseTransformPoint(corners[0]).Y;
        }

        var scale = Transform.LocalScale.Y;
        var y = ((top + bottom) / 2f) - (scale * (_contentTop + _contentBottom) / 2f);
        var local = Transform.LocalPosition;
        if (MathF.Abs(local.Y - y) > 0.01f)
        {
            Transform.LocalPosition = new Vector3(local.X, y, local.Z);
        }
    }

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();
}
