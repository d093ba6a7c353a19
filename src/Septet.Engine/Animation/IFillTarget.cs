namespace Septet.Engine.Animation;

/// <summary>A component drawn in part, from 0 (nothing) to 1 (whole).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}
