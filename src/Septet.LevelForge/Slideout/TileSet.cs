/*
 * Packs tile membership into four 64-bit words, the index's high bits choosing the word and its
 * low six the bit; With returns a changed copy.
 */
namespace Septet.LevelForge.Slideout;

/// <summary>A small set of tile indices (0 to 255), copied by value.</summary>
public readonly record struct TileSet(ulong A, ulong B, ulong C, ulong D)
{
    /// <summary>
    /// Indices must stay below this: 256 would share a bit with 192.
    /// </summary>
    public const int Capacity = 256;

    public bool Contains(int tile) => (Word(tile) & Bit(tile)) != 0;

    public TileSet With(int tile) => (tile >> 6) switch
    {
        0 => this with { A = A | Bit(tile) },
        1 => this with { B = B | Bit(tile) },
        2 => this with { C = C | Bit(tile) },
        _ => this with { D = D | Bit(tile) },
    };

    /// <summary>
    /// Any bit surviving the mask is a tile the other set lacks; an empty set always passes.
    /// </summary>
    public bool SubsetOf(TileSet other) =>
        (A & ~other.A) == 0 && (B & ~other.B) == 0 && (C & ~other.C) == 0 && (D & ~other.D) == 0;

    private ulong Word(int tile) => (tile >> 6) switch
    {
        0 => A,
        1 => B,
        2 => C,
        _ => D,
    };

    /// <summary>
    /// Tile 70 gives bit 6, in word B since 70 &gt;&gt; 6 is 1.
    /// </summary>
    private static ulong Bit(int tile) => 1UL << (tile & 63);
}
