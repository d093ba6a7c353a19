/*
 * Builds a sprite's pivot, pixels-per-unit and nine-slice borders from the optional JSON file
 * beside its SVG. ReadFor finds and parses that file, and Parse starts from Default and replaces
 * the fields whose keys appear, so a partial file is fine. A missing file is not an error, but
 * malformed JSON, an unknown key or a value of the wrong shape throws SpriteLoadException carrying
 * the metadata file's path, not the SVG's.
 */
using System.Numerics;
using System.Text.Json;

namespace Septet.Engine.Assets;

/// <summary>
/// What a sprite says about itself, from the optional "&lt;name&gt;.svg.json" beside it:
/// { "pivot": [x, y] (fractions, 0,0 bottom-left), "ppu": pixels per unit at the reference scale,
/// "border": [left, bottom, right, top] nine-slice borders in reference pixels }.
/// </summary>
public readonly record struct SpriteMetadata(Vector2 Pivot, float PixelsPerUnit, Vector4 Border)
{
    /// <summary>
    /// Use this rather than default(SpriteMetadata), whose PixelsPerUnit would be 0.
    /// </summary>
    public static SpriteMetadata Default => new(new Vector2(0.5f, 0.5f), 100f, Vector4.Zero);

    /// <summary>
    /// The suffix is appended, not swapped in: "hero.svg" gives "hero.svg.json".
    /// </summary>
    public static string PathFor(string svgPath) => svgPath + ".json";

    /// <summary>Reads the metadata beside <paramref name="svgPath"/>, or the defaults when there is none.</summary>
    public static SpriteMetadata ReadFor(string svgPath)
    {
        var path = PathFor(svgPath);
        if (!File.Exists(path))
        {
            return Default;
        }

        try
        {
            // Comments are allowed, trailing commas are not. The document must stay undisposed
            // while Parse walks its elements; the result holds plain floats only, so it outlives
            // the document.
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            return Parse(doc.RootElement, path);
        }
        catch (JsonException e)
        {
            throw new SpriteLoadException(path, $"is not valid JSON ({e.Message})", e);
        }
    }

    private static SpriteMetadata Parse(JsonElement root, string path)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SpriteLoadException(path, "expected an object with pivot, ppu and border");
        }

        var meta = Default;
        foreach (var p in root.EnumerateObject())
        {
            // Keys are case-sensitive, and when one is repeated the last value wins.
            switch (p.Name)
            {
                case "pivot":
                    var pivot = Numbers(p.Value, 2, path, "pivot");
                    meta = meta with { Pivot = new Vector2(pivot[0], pivot[1]) };
                    break;
                case "ppu":
                    // The kind is tested first because GetSingle throws InvalidOperationException
                    // on anything but a number.
                    if (p.Value.ValueKind != JsonValueKind.Number || p.Value.GetSingle() <= 0f)
                    {
                        throw new SpriteLoadException(path, "ppu: expected a positive number of pixels per unit");
                    }

                    meta = meta with { PixelsPerUnit = p.Value.GetSingle() };
                    break;
                case "border":
                    var b = Numbers(p.Value, 4, path, "border");
                    // The order is left, bottom, right, top; zero is allowed and means no border
                    // on that side.
                    if (b[0] < 0 || b[1] < 0 || b[2] < 0 || b[3] < 0)
                    {
                        throw new SpriteLoadException(path, "border: the four borders cannot be negative");
                    }

                    meta = meta with { Border = new Vector4(b[0], b[1], b[2], b[3]) };
                    break;
                case "collider":
                    break; // a hint for physics shapes; the sprite does not need it
                default:
                    throw new SpriteLoadException(path, $"'{p.Name}' is not a sprite setting (pivot, ppu, border, collider)");
            }
        }

        return meta;
    }

    /// <summary>
    /// Returns exactly count floats, so callers can index the result without checking its length.
    /// </summary>
    private static float[] Numbers(JsonElement value, int count, string path, string field)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw new SpriteLoadException(path, $"{field}: expected a list of {count} numbers");
        }

        var result = new float[count];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                throw new SpriteLoadException(path, $"{field}: expected a list of {count} numbers");
            }

            result[i++] = item.GetSingle();
        }

        return result;
    }
}
