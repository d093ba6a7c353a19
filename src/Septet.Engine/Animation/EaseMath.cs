/*
 * Maps normalised time to an eased fraction without keeping any state. Evaluate settles both ends
 * first, then picks a formula by ease; the bounce has its own helper because it is pieced together
 * from four parabolas. In-out curves switch formula at 0.5, where both halves give 0.5.
 */
namespace Septet.Engine.Animation;

/// <summary>The standard easing curves as one pure function of normalised time.</summary>
public static class EaseMath
{
    /// <summary>The usual overshoot of the back curves.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased fraction for <paramref name="t"/>, clamped to [0, 1]. Every curve gives exactly 0 at 0 and 1 at 1;
    /// back and elastic curves leave [0, 1] in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The ends return before the switch, so an unknown ease throws only for times strictly
        // between 0 and 1.
        if (t <= 0f)
        {
            return 0f;
        }

        // Needed for an exact end: the elastic formula alone would give about 1.0005 at 1.
        if (t >= 1f)
        {
            return 1f;
        }

        const float c1 = BackOvershoot;
        const float c2 = c1 * 1.525f;
        const float c3 = c1 + 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (Square((-2f * t) + 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Cube((-2f * t) + 2f) / 2f);
            case Ease.InBack:
                // Dips below 0 early on: t = 0.5 gives 0.3377 - 0.4254, about -0.088. OutBack
                // mirrors it, giving about 1.088 there.
                return (c3 * t * t * t) - (c1 * t * t);
            case Ease.OutBack:
                return 1f + (c3 * Cube(t - 1f)) + (c1 * Square(t - 1f));
            case Ease.InOutBack:
                return t < 0.5f
                    ? Square(2f * t) * (((c2 + 1f) * 2f * t) - c2) / 2f
                    : ((Square((2f * t) - 2f) * (((c2 + 1f) * ((t * 2f) - 2f)) + c2)) + 2f) / 2f;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.OutElastic:
                // The decaying sine is added to 1, so the curve first reaches 1 at t = 0.075 and
                // then swings around it.
                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * (2f * MathF.PI / 3f))) + 1f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    private static float OutBounce(float t)
    {
        // This is d1 squared, so the first arc reaches exactly 1 at t = 1 / d1.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            // Centres the parabola on its lowest point, 0.75. For t = 0.5 the shifted time is
            // about -0.0455 and the result about 0.766; the arc meets its neighbours at 1.
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;
}
