using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Animation;

/// <summary>Keeps the textured triangles of the last frame, one record per call, with sprites packed into an atlas.</summary>
internal sealed class SkeletonTriangleRecorder : NullRenderBackend
{
    private readonly SpriteAtlas _atlas;

    public SkeletonTriangleRecorder()
        : base(new FixedScreen(540, 960)) => _atlas = new SpriteAtlas(this);

    public List<(TextureHandle Texture, Vertex2D[] Vertices, RgbaColor Tint)> Calls { get; } = [];

    public override void PrepareSprite(Sprite sprite) => _atlas.Prepare(sprite);

    public override void BeginFrame(RgbaColor clear) => Calls.Clear();

    public override void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, RgbaColor tint) =>
        Calls.Add((texture, vertices.ToArray(), tint));
}
