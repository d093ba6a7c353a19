using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>
/// Finds the socket a plug tip lands on. A socket holds one plug: one already taken by another plug is passed
/// over, otherwise every plug of a level could be stacked into the one socket nearest to all of them.
/// </summary>
public static class SocketSeat
{
    public const float Radius = 0.2f;

    private static readonly List<Collider2D> Found = [];
    private static readonly Dictionary<Collider2D, Component> Holders = [];

    public static Collider2D? Find(Vector2 tip, Component plug)
    {
        Physics2D.OverlapCircleAll(tip, Radius, Found, Layers.HolesMask);
        Collider2D? best = null;
        for (var i = 0; i < Found.Count; i++)
        {
            var socket = Found[i];
            if (Holders.TryGetValue(socket, out var holder) && holder != plug && !holder.IsDestroyed)
            {
                continue;
            }

            best = socket;
            break;
        }

        Found.Clear();
        return best;
    }

    public static void Take(Collider2D socket, Component plug)
    {
        Leave(plug);
        Holders[socket] = plug;
    }

    /// <summary>The plug lets go of whatever socket it held.</summary>
    public static void Leave(Component plug)
    {
        foreach (var pair in Holders)
        {
            if (pair.Value == plug)
            {
                Holders.Remove(pair.Key);
                return;
            }
        }
    }

    public static Component? HolderOf(Collider2D socket) =>
        Holders.TryGetValue(socket, out var holder) && !holder.IsDestroyed ? holder : null;
}
