using System.Text.Json.Nodes;

namespace Septet.LevelForge.Slideout;

/// <summary>
/// A Slideout level document. What the format leaves open is fixed in the tool's README
/// (Slideout section): cells, "size", "offset", direction numbering, "hands", "colors", "walls",
/// "moves" and "solution".
/// </summary>
public sealed class Root
{
    public Size Size { get; set; } = new();

    public Solution Solution { get; set; } = new();

    public List<Tile> Tiles { get; set; } = [];

    public List<Saw> Saws { get; set; } = [];

    /// <summary>Each element is <c>{ "position": { "x": .., "y": .. } }</c>: a cell that blocks tiles.</summary>
    public List<JsonNode?> Walls { get; set; } = [];

    /// <summary>Not used by this game; a document must leave it empty.</summary>
    public List<JsonNode?> Bombs { get; set; } = [];

    /// <summary>Not used by this game; a document must leave it empty.</summary>
    public List<JsonNode?> Locks { get; set; } = [];

    public List<Rotator> Rotators { get; set; } = [];

    /// <summary>Empty (every tile from the blue set) or one colour-set name per tile, in tile order.</summary>
    public List<JsonNode?> Colors { get; set; } = [];

    public Offset Offset { get; set; } = new();

    /// <summary>The number of taps of the stored solution.</summary>
    public int Moves { get; set; }
}
