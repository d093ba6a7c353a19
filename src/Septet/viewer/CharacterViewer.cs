/*
 * Cycles endlessly through the animation list, driven by two kinds of timing. Start sets up the
 * skeleton and calls Next, which picks the next entry, plays it and sets the label. A looping
 * entry is timed by the countdown in Update; a one-shot entry halts that countdown until its
 * Complete event reaches Ended, which restarts it with a short hold. Draw only reads the transform
 * and the label, so it never affects the sequence.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Viewer;

/// <summary>
/// Shows one character's animations in turn, with the name under it and a patch of ground to stand on. A name
/// written "+name" plays as an overlay on track 1 over "idle", "!name" plays once and holds its last pose a
/// moment, any other loops for a few seconds.
/// </summary>
public sealed class CharacterViewer : Renderer
{
    private const float LoopSeconds = 2.6f;
    private const float HoldSeconds = 0.9f;
    private static readonly RgbaColor Ink = RgbaColor.FromHex("#2B2D42");
    private static readonly RgbaColor Turf = RgbaColor.FromHex("#52B788");
    private static readonly RgbaColor TurfEdge = RgbaColor.FromHex("#2D6A4F");

    public List<string> Animations = [];

    /// <summary>Faces the character the other way through its transform (world right set to the left).</summary>
    public bool FaceLeft;

    public string Title = "";

    /// <summary>The entry of <see cref="Animations"/> on show.</summary>
    public string Showing => _index >= 0 ? Animations[_index] : "";

    [NonSerialized]
    private SkeletonAnimation? _skeleton;
    /// <summary>
    /// Starts at -1 so that the first Next lands on entry 0; until then Showing returns an empty
    /// string.
    /// </summary>
    [NonSerialized]
    private int _index = -1;
    [NonSerialized]
    private float _left;
    /// <summary>
    /// While true, Update leaves the countdown alone and only Ended lets the sequence go on.
    /// </summary>
    [NonSerialized]
    private bool _waitingForEnd;
    [NonSerialized]
    private string _label = "";

    protected override void Start()
    {
        if (FaceLeft)
        {
            Transform.Right = new Vector3(-1f, 0f, 0f);
        }

        _skeleton = GetComponent<SkeletonAnimation>();
        if (_skeleton == null)
        {
            Log.Error($"{this} needs a SkeletonAnimation on its object.");
            return;
        }

        // Set before the first Next so that every change of animation blends over 0.12 seconds.
        _skeleton.AnimationState.DefaultMix = 0.12f;
        Next();
    }

    protected override void Update()
    {
        if (_skeleton == null || Animations.Count == 0 || _waitingForEnd)
        {
            return;
        }

        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            Next();
        }
    }

    protected override void Draw(IRenderBackend backend, in RenderView view)
    {
        var at = Transform.DrawPosition;
        var a = view.ToScreen(new Vector2(at.X - 1.1f, at.Y));
        var b = view.ToScreen(new Vector2(at.X + 1.1f, at.Y - 0.28f));
        // The top edge lies at the transform's own height, so the character stands on the patch,
        // which is 2.2 units wide and 0.28 deep.
        backend.DrawQuad(new Vector2(a.X, a.Y), new Vector2(b.X, a.Y), new Vector2(b.X, b.Y), new Vector2(a.X, b.Y), Turf, Turf, TurfEdge, TurfEdge);

        // Text scales with screen height: 30 at 1920, 16.875 at 1080, and never below 10.
        var size = MathF.Max(10f, 30f * backend.ScreenHeight / 1920f);
        var font = backend.GetFont(FontStyle.Bold, size);
        var measured = backend.MeasureText(font, _label, size);
        var top = view.ToScreen(new Vector2(at.X, at.Y - 0.36f));
        backend.DrawText(font, _label, new Vector2(top.X - (measured.X / 2f), top.Y), size, Ink);
    }

    private void Next()
    {
        var state = _skeleton!.AnimationState;
        // Wraps to the start: with three entries, index 2 is followed by 0.
        _index = (_index + 1) % Animations.Count;
        var entry = Animations[_index];
        _waitingForEnd = false;
        if (entry.StartsWith('+'))
        {
            var name = entry[1..];
            state.SetAnimation(0, "idle", true);
            state.ClearTrack(1);
            // The handler is attached to this one playback's track entry, so the looping idle
            // beneath never triggers Ended.
            state.AddAnimation(1, name, false, 0f).Complete += Ended;
            Show(name + " (over idle)");
        }
        else if (entry.StartsWith('!'))
        {
            var name = entry[1..];
            state.ClearTrack(1);
            state.SetAnimation(0, name, false).Complete += Ended;
            Show(name);
        }
        else
        {
            state.ClearTrack(1);
            state.SetAnimation(0, entry, true);
            _left = LoopSeconds;
            Show(entry);
        }

        _waitingForEnd = entry[0] is '+' or '!';
    }

    private void Ended(TrackEntry entry)
    {
        // An overlay is removed so the hold shows plain idle; a one-shot on track 0 stays, keeping
        // its last pose.
        if (entry.TrackIndex == 1)
        {
            _skeleton!.AnimationState.ClearTrack(1);
        }

        _waitingForEnd = false;
        _left = HoldSeconds;
    }

    private void Show(string animation) => _label = Title.Length > 0 ? $"{Title}: {animation}" : animation;
}
