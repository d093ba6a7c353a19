/*
 * Serves as the target for document loading and copying tests, which set its fields and read back
 * what arrived or which hooks ran.
 */
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Assets;

/// <summary>A component with a field of every kind a document can set; it journals its hooks.</summary>
public sealed class DocProbe : Component
{
    /// <summary>
    /// Shared by all probes and kept between tests, so a test clears it before the part it wants to
    /// observe.
    /// </summary>
    public static readonly List<string> Journal = [];

    public int Number;
    public float Speed;
    public bool Flag;
    public string Text = "";
    public DocMood Mood;
    public Vector2 Offset;
    public Vector3 Point;
    public Quaternion Turn = Quaternion.Identity;
    public RgbaColor Tint;
    public List<int> Numbers = [];
    public float[] Weights = [];
    public DocSettings Settings = new();
    public DocSpan? Range;
    public List<DocSpan> Spans = [];
    public SceneObject? Target;
    public Transform? TargetTransform;
    public DocProbe? Peer;
    public List<DocProbe> Peers = [];
    public SceneObject? Prefab;
    public TextAsset? Notes;
    public Action? Callback;

#pragma warning disable IDE0044, CS0169, CS0649 // set only by documents, or present to show documents cannot reach it
    /// <summary>
    /// The attribute opens this private field to documents; Secret lets tests read it.
    /// </summary>
    [Serialized]
    private int _secret;

    private int _hidden;
#pragma warning restore IDE0044, CS0169, CS0649

    public int Secret => _secret;

    /// <summary>
    /// Writing the peer's name here shows whether references were already set when the object
    /// awoke; "-" means there was none.
    /// </summary>
    protected internal override void Awake() => Journal.Add($"{Name}.Awake peer={Peer?.Name ?? "-"}");

    protected internal override void OnEnable() => Journal.Add($"{Name}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Name}.Start");
}
