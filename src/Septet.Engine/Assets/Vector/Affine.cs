namespace Septet.Engine.Assets.Vector;

/// <summary>A 2-D affine map: x' = A x + C y + E, y' = B x + D y + F (the order SVG's matrix() gives).</summary>
internal readonly record struct Affine(double A, double B, double C, double D, double E, double F)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine Scale(double x, double y) => new(x, 0, 0, y, 0, 0);

    public static Affine Translate(double x, double y) => new(1, 0, 0, 1, x, y);

    public static Affine Rotate(double degrees)
    {
        var r = degrees * Math.PI / 180;
        var (s, c) = Math.SinCos(r);
        return new(c, s, -s, c, 0, 0);
    }

    /// <summary><paramref name="inner"/> first, then this.</summary>
    public Affine Then(Affine inner) => new(
        A * inner.A + C * inner.B,
        B * inner.A + D * inner.B,
        A * inner.C + C * inner.D,
        B * inner.C + D * inner.D,
        A * inner.E + C * inner.F + E,
        B * inner.E + D * inner.F + F);

    public (double X, double Y) Apply(double x, double y) => (A * x + C * y + E, B * x + D * y + F);

    /// <summary>How much the map scales lengths on average (for tolerances and blur radii).</summary>
    public double MeanScale => Math.Sqrt(Math.Abs(A * D - B * C));

    public double ScaleX => Math.Sqrt(A * A + B * B);

    public double ScaleY => Math.Sqrt(C * C + D * D);

    public Affine? Inverse()
    {
        var det = A * D - B * C;
        if (Math.Abs(det) < 1e-12)
        {
            return null;
        }

        return new(D / det, -B / det, -C / det, A / det, (C * F - D * E) / det, (B * E - A * F) / det);
    }
}
