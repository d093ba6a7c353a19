using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.LevelForge.Common;
using Septet.Modes.Twistoff;
using Septet.Shell;

namespace Septet.LevelForge.Twistoff;

/// <summary>
/// The random beginner played through the game itself, headless: each move taps a random screw that holds a
/// piece, then a random empty hole no piece covers, and waits for the board to come to rest. The model refuses
/// moves whose outcome is too close to call (a piece balanced over its pin, a slow swing racing the screw, a rim
/// at the edge of a query); a player makes them anyway, and only the physics says what they do. A play is trapped
/// when the board is not cleared within <see cref="MaxMoves"/> moves. The careless player is the same but taps
/// any screw, idle ones too.
/// </summary>
public static class TwistoffRealBeginner
{
    public const int Plays = 60;

    /// <summary>Plays added where the first ones leave a level this close above its floor, so luck does not pass it.</summary>
    public const double CloseToFloor = 0.15;

    /// <summary>Keeps the careless player's draws apart from the beginner's.</summary>
    private const ulong CarelessStream = 0xCA7E_1E55_0000_0000UL;

    public const int MaxMoves = 60;

    /// <summary>A swing settles well within this; a pinned piece resting on a neighbour may creep for longer.</summary>
    private const int MaxSettleFrames = 600;

    private const int StillFrames = 40;

    private const float HoldDistance = 0.1f;

    /// <summary>
    /// Plays of the level asset at <paramref name="levelPath"/> that did not clear the board, out of
    /// <paramref name="plays"/>, starting at play <paramref name="first"/> of the level's stream.
    /// </summary>
    public static int Trapped(string assetRoot, string levelPath, int index, int plays = Plays, bool careless = false, int first = 0)
    {
        var host = new HeadlessHost(new EngineOptions { AssetRoot = assetRoot });
        host.Loop.MakeCurrent();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().OrthographicSize = 7f;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var asset = Resources.Load<SceneObject>(levelPath) ?? throw new InvalidOperationException($"no level document {levelPath}");
        var input = new InputScript(host);
        var trapped = 0;
        for (var play = first; play < first + plays; play++)
        {
            var random = ForgeRandom.For(TwistoffGenerator.StuckSeed(index) ^ (careless ? CarelessStream : 0UL), play);
            var root = SceneObject.Instantiate(asset);
            var level = root.GetComponent<ScrewLevel>() ?? throw new InvalidOperationException($"{levelPath} has no ScrewLevel");
            host.Step(2);
            for (var move = 0; move < MaxMoves && level.TotalJisaw.Count > 0; move++)
            {
                var holes = root.GetComponentsInChildren<ScrewCheck>();
                var screws = new List<Vector2>();
                var free = new List<Vector2>();
                foreach (var h in holes)
                {
                    var at = new Vector2(h.Transform.Position.X, h.Transform.Position.Y);
                    if (h.HasAd())
                    {
                        continue;
                    }

                    if (h.HasScrew())
                    {
                        if (careless || Holds(level, at))
                        {
                            screws.Add(at);
                        }
                    }
                    else if (Physics2D.OverlapCircle(at, ScrewLevel.CoverRadius, Layers.PiecesMask) == null)
                    {
                        free.Add(at);
                    }
                }

                if (screws.Count == 0 || free.Count == 0)
                {
                    break;
                }

                input.Tap(screws[random.Next(0, screws.Count)]);
                input.Tap(free[random.Next(0, free.Count)]);
                Settle(host, level);
            }

            host.Step(2);
            if (level.TotalJisaw.Count > 0)
            {
                trapped++;
            }

            SceneObject.Destroy(root);
            host.Step();
        }

        return trapped;
    }

    /// <summary>A screw holds a piece when one of the piece's holes lies at it.</summary>
    private static bool Holds(ScrewLevel level, Vector2 at)
    {
        foreach (var piece in level.TotalJisaw)
        {
            var col = piece.SceneObject.GetComponent<HoledPolygonCollider2D>();
            if (col == null)
            {
                continue;
            }

            foreach (var hole in col.Holes)
            {
                var w = piece.Transform.TransformPoint(new Vector3(hole, 0f));
                if (Vector2.Distance(new Vector2(w.X, w.Y), at) < HoldDistance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static void Settle(HeadlessHost host, ScrewLevel level)
    {
        var still = 0;
        for (var i = 0; i < MaxSettleFrames && still < StillFrames; i++)
        {
            still = level.PiecesAtRest() ? still + 1 : 0;
            host.Step();
        }
    }
}
