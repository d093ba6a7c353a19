using System.Numerics;

namespace Septet.LevelForge.Brimful;

/// <summary>
/// The measurements of a stacked container, kept so that it can be built again without one of its parts
/// (the hole, a neck, the post, a drain) to see what that part adds to the level.
/// </summary>
public sealed record BrimfulStackPlan(
    string Shape,
    IReadOnlyList<float> Widths,
    IReadOnlyList<float> Heights,
    IReadOnlyList<float> Necks,
    float SpawnX,
    float Hole,
    float HoleX,
    float? Post,
    IReadOnlyList<int>? Drains = null,
    int DrainSide = -1,
    float DrainGap = 0f,
    float Flare = 0f)
{
    public const string HolePart = "hole";
    public const string PostPart = "post";
    public const string DrainPart = "drain";

    /// <summary>The parts that can be taken away: the hole, each neck ("neck 1" is the lowest), the post, each drain.</summary>
    public IReadOnlyList<string> Parts
    {
        get
        {
            var parts = new List<string>();
            if (Hole > 0f)
            {
                parts.Add(HolePart);
            }

            for (var k = 0; k < Necks.Count; k++)
            {
                parts.Add(NeckPart(k));
            }

            if (Post != null)
            {
                parts.Add(PostPart);
            }

            for (var k = 0; k < (Drains?.Count ?? 0); k++)
            {
                parts.Add(DrainName(k));
            }

            return parts;
        }
    }

    public static string DrainName(int k) => DrainPart + " " + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string NeckPart(int k) => "neck " + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The container, or the same container without the part named <paramref name="without"/>.</summary>
    public BrimfulContainer Build(string? without = null)
    {
        var necks = new List<float>(Necks);
        for (var k = 0; k < necks.Count; k++)
        {
            if (without == NeckPart(k))
            {
                // No neck: the wall runs on at the narrower chamber's width.
                necks[k] = MathF.Min(Widths[k], Widths[k + 1]);
            }
        }

        var tall = BrimfulShapes.Stack(Widths, Heights, necks, Shape, SpawnX, Hole, HoleX, sealHole: without == HolePart, flare: Flare);
        for (var k = (Drains?.Count ?? 0) - 1; k >= 0; k--)
        {
            if (without != DrainName(k))
            {
                tall = BrimfulShapes.Drain(tall, Drains![k], DrainSide, DrainGap);
            }
        }

        if (Post is { } low && without != PostPart)
        {
            // A short post in the mouth, over the top neck, splits the stream of balls.
            var mouthBottom = MouthBottom(tall);
            var post = new BrimfulSegment(new Vector2(0f, mouthBottom + low), new Vector2(0f, mouthBottom + low + 0.5f));
            tall = tall with { Walls = [.. tall.Walls, post] };
        }

        return tall;
    }

    // The last wall is the mouth's right side; its lower end is where the mouth begins.
    private static float MouthBottom(BrimfulContainer tall) => MathF.Min(tall.Walls[^1].A.Y, tall.Walls[^1].B.Y);
}
