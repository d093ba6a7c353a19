/*
 * Gives board positions value equality, so the solver can use them as dictionary keys and
 * recognise a position reached by two routes. Equality and hash both read the screws and the piece
 * states in array order, and the hash is cached, so the array must not change once a position is
 * stored.
 */
namespace Septet.LevelForge.Twistoff;

/// <summary>A position of the puzzle: the holes holding screws (one bit each) and every piece's state.</summary>
public sealed class TwistoffPosition(ulong screws, PieceState[] pieces) : IEquatable<TwistoffPosition>
{
    private int _hash;

    public ulong Screws { get; } = screws;

    public PieceState[] Pieces { get; } = pieces;

    public int GoneCount => Pieces.Count(p => p.Gone);

    public bool Equals(TwistoffPosition? other)
    {
        if (other is null || other.Screws != Screws)
        {
            return false;
        }

        for (var i = 0; i < Pieces.Length; i++)
        {
            if (Pieces[i] != other.Pieces[i])
            {
                return false;
            }
        }

        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as TwistoffPosition);

    public override int GetHashCode()
    {
        if (_hash == 0)
        {
            var h = new HashCode();
            h.Add(Screws);
            foreach (var p in Pieces)
            {
                h.Add(p);
            }

            // Setting the lowest bit keeps a computed hash from being 0, the value that marks one
            // not yet computed.
            _hash = h.ToHashCode() | 1;
        }

        return _hash;
    }
}
