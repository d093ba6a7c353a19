using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Animation;

/// <summary>
/// Plays a skeleton document on this object and draws it: each slot's attachment at its bone, back to front,
/// in as few draws as the atlas allows (one when all pictures share a page and a tint). A transform turned half
/// a turn about y, or <see cref="FlipX"/>, mirrors the skeleton about the object's origin.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    /// <summary>The document's asset path, for example "skeletons/man".</summary>
    public string SkeletonPath = "";

    /// <summary>Played looping on track 0 from Awake when set (unless something was set there already).</summary>
    public string StartAnimation = "";

    [NonSerialized]
    private AnimationState? _state;
    [NonSerialized]
    private SkeletonPose? _pose;
    [NonSerialized]
    private Vertex2D[] _vertices = [];
    [NonSerialized]
    private bool _registered;

    public AnimationState AnimationState => _state ??= new AnimationState(null) { AwaitingData = !Awoken };

    /// <summary>The loaded document; null before Awake or when it could not be loaded.</summary>
    public SkeletonData? Skeleton => _pose?.Data;

    public bool FlipX { get; set; }

    /// <summary>The skeleton-space matrix of a bone in the current pose (bone space to the object's space).</summary>
    public Matrix3x2 BoneMatrix(int bone) => _pose?.World[bone] ?? Matrix3x2.Identity;

    /// <summary>The attachment a slot shows in the current pose, or -1.</summary>
    public int SlotAttachment(int slot) => _pose?.Attachment[slot] ?? -1;

    public RgbaColor SlotColor(int slot) => _pose?.Color[slot] ?? RgbaColor.White;

    protected internal override void Awake()
    {
        var state = AnimationState;
        SkeletonData? data = null;
        if (SkeletonPath.Length == 0)
        {
            Log.Error($"{this} names no skeleton document (SkeletonPath).");
        }
        else
        {
            data = Resources.Load<SkeletonData>(SkeletonPath);
        }

        state.Bind(data);
        if (data == null)
        {
            return;
        }

        data.Warm();
        _pose = new SkeletonPose(data);
        _vertices = new Vertex2D[data.SlotArray.Length * 6];
        // What a parent's set-up already chose wins over the document's default.
        if (StartAnimation.Length > 0 && state.GetCurrent(0) == null)
        {
            state.SetAnimation(0, StartAnimation, true);
        }

        state.Apply(_pose);
    }

    protected internal override void OnEnable()
    {
        if (!_registered)
        {
            SkeletonSystem.For(SceneObject.Loop).Register(this);
            _registered = true;
        }
    }

    protected internal override void OnDisable() => Leave();

    protected internal override void OnDestroy() => Leave();

    /// <summary>Advances the tracks by game time and poses the skeleton.</summary>
    internal void Advance(float deltaTime)
    {
        var state = AnimationState;
        state.Update(deltaTime);
        if (_pose != null)
        {
            state.Apply(_pose);
        }
    }

    protected internal override void Draw(IRenderBackend backend, in RenderView view)
    {
        var pose = _pose;
        if (pose == null)
        {
            return;
        }

        var m = Transform.DrawLocalToWorld;
        var toWorld = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        if (FlipX)
        {
            toWorld = Matrix3x2.CreateScale(-1f, 1f) * toWorld;
        }

        var ppu = view.PixelsPerUnit;
        var toScreen = new Matrix3x2(
            ppu, 0f, 0f, -ppu,
            (view.ScreenWidth * 0.5f) - (view.Center.X * ppu),
            (view.ScreenHeight * 0.5f) + (view.Center.Y * ppu));
        var skeletonToScreen = toWorld * toScreen;

        var slots = pose.Data.SlotArray;
        var count = 0;
        var texture = default(TextureHandle);
        var tint = RgbaColor.White;
        for (var s = 0; s < slots.Length; s++)
        {
            var a = pose.Attachment[s];
            var color = pose.Color[s];
            if (a < 0 || color.A <= 0f)
            {
                continue;
            }

            var slot = slots[s];
            var attachment = slot.Attachments[a];
            var sprite = attachment.Sprite;
            backend.PrepareSprite(sprite);
            if (count > 0 && (sprite.Texture != texture || color != tint))
            {
                backend.DrawTexturedTriangles(texture, _vertices.AsSpan(0, count), tint);
                count = 0;
            }

            texture = sprite.Texture;
            tint = color;
            var toPixels = attachment.Local * pose.World[slot.Bone] * skeletonToScreen;
            count = AddQuad(count, attachment, sprite, toPixels);
        }

        if (count > 0)
        {
            backend.DrawTexturedTriangles(texture, _vertices.AsSpan(0, count), tint);
        }
    }

    private int AddQuad(int at, SkeletonAttachment attachment, Sprite sprite, in Matrix3x2 toPixels)
    {
        var size = attachment.Size;
        var pivot = sprite.Pivot;
        var left = -pivot.X * size.X;
        var bottom = -pivot.Y * size.Y;
        var right = left + size.X;
        var top = bottom + size.Y;

        var tex = sprite.Texture;
        var r = sprite.TextureRect;
        float tw = tex.Width > 0 ? tex.Width : 1, th = tex.Height > 0 ? tex.Height : 1;
        var u0 = r.X / tw;
        var u1 = (r.X + r.Width) / tw;
        var v0 = r.Y / th;
        var v1 = (r.Y + r.Height) / th;

        var bl = new Vertex2D(Vector2.Transform(new Vector2(left, bottom), toPixels), new Vector2(u0, v1));
        var br = new Vertex2D(Vector2.Transform(new Vector2(right, bottom), toPixels), new Vector2(u1, v1));
        var tr = new Vertex2D(Vector2.Transform(new Vector2(right, top), toPixels), new Vector2(u1, v0));
        var tl = new Vertex2D(Vector2.Transform(new Vector2(left, top), toPixels), new Vector2(u0, v0));
        var v = _vertices;
        v[at] = bl;
        v[at + 1] = br;
        v[at + 2] = tr;
        v[at + 3] = bl;
        v[at + 4] = tr;
        v[at + 5] = tl;
        return at + 6;
    }

    private void Leave()
    {
        if (_registered)
        {
            SkeletonSystem.For(SceneObject.Loop).Unregister(this);
            _registered = false;
        }
    }
}
