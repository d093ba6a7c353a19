/*
 * Turns the JSON text of a level into a Root, or throws SlideoutDocumentException at the first
 * thing that does not fit. ReadFile feeds ReadBoard, which calls Parse and hands the Root to
 * SlideoutBoard.FromRoot for the checks between values. Parse opens a JsonDocument and walks it
 * with a private Context, which carries the file name into its errors. Each record goes through
 * Context.Object before its fields are read, so the lookups by key that follow can rely on the
 * field being there.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Septet.LevelForge.Slideout;

/// <summary>
/// Reads level documents strictly: every key of every record must be present, no other key may be,
/// each value must have its type, and the board must be consistent (<see cref="SlideoutBoard"/>).
/// Every failure names the file and the JSON path.
/// </summary>
public static class SlideoutReader
{
    /// <summary>
    /// Both the allowed and the required set: a key added here must be present in every document,
    /// and Parse must also read it before it reaches the Root.
    /// </summary>
    private static readonly string[] RootKeys =
        ["size", "solution", "tiles", "saws", "walls", "bombs", "locks", "rotators", "colors", "offset", "moves"];

    /// <summary>
    /// The path doubles as the name shown in errors. A file that cannot be opened or read raises
    /// the usual I/O exception, not SlideoutDocumentException.
    /// </summary>
    public static SlideoutBoard ReadFile(string path) => ReadBoard(System.IO.File.ReadAllText(path), path);

    public static SlideoutBoard ReadBoard(string json, string file) => SlideoutBoard.FromRoot(Parse(json, file), file);

    public static Root Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            // Trailing commas are refused as well, since that is the parser's default.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            throw new SlideoutDocumentException(file, $"not valid JSON (line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1})");
        }

        // Elements are views into the document and cannot be read once it is disposed, so the
        // whole Root is built inside this block.
        using (document)
        {
            var reader = new Context(file);
            var o = reader.Object(document.RootElement, "$", RootKeys);
            // Walls, bombs, locks and colors may hold any JSON: their raw text is parsed again
            // into nodes that outlive the document, and a JSON null becomes a null entry. The
            // initialisers run from top to bottom, so of several bad fields the topmost is
            // reported.
            return new Root
            {
                Size = reader.Size(o["size"], "$.size"),
                Solution = reader.Solution(o["solution"], "$.solution"),
                Tiles = reader.List(o["tiles"], "$.tiles", reader.Tile),
                Saws = reader.List(o["saws"], "$.saws", (e, p) => new Saw { Position = reader.Position(reader.Object(e, p, "position")["position"], p + ".position") }),
                Walls = reader.List(o["walls"], "$.walls", (e, _) => JsonNode.Parse(e.GetRawText())),
                Bombs = reader.List(o["bombs"], "$.bombs", (e, _) => JsonNode.Parse(e.GetRawText())),
                Locks = reader.List(o["locks"], "$.locks", (e, _) => JsonNode.Parse(e.GetRawText())),
                Rotators = reader.List(o["rotators"], "$.rotators", reader.Rotator),
                Colors = reader.List(o["colors"], "$.colors", (e, _) => JsonNode.Parse(e.GetRawText())),
                Offset = reader.Offset(o["offset"], "$.offset"),
                Moves = reader.Int(o["moves"], "$.moves"),
            };
        }
    }

    private sealed class Context(string file)
    {
        /// <summary>
        /// Returns the fields by name once the set of keys is exactly the expected one; their order
        /// in the document does not matter. Unknown and repeated keys are reported before missing
        /// ones, with the path of the record itself.
        /// </summary>
        public Dictionary<string, JsonElement> Object(JsonElement e, string path, params string[] keys)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail(path, $"expected an object, got {Kind(e)}");
            }

            var found = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in e.EnumerateObject())
            {
                // The comparison is case-sensitive: "Width" is unknown where "width" is expected.
                if (Array.IndexOf(keys, property.Name) < 0)
                {
                    throw Fail(path, $"unknown field \"{property.Name}\" (expected {string.Join(", ", keys)})");
                }

                // JsonDocument keeps repeated properties, so a repeat shows up in the enumeration
                // and is refused instead of one value quietly winning.
                if (!found.TryAdd(property.Name, property.Value))
                {
                    throw Fail(path, $"field \"{property.Name}\" appears twice");
                }
            }

            foreach (var key in keys)
            {
                if (!found.ContainsKey(key))
                {
                    throw Fail(path, $"missing field \"{key}\"");
                }
            }

            return found;
        }

        public List<T> List<T>(JsonElement e, string path, Func<JsonElement, string, T> item)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Fail(path, $"expected an array, got {Kind(e)}");
            }

            var list = new List<T>();
            var i = 0;
            foreach (var element in e.EnumerateArray())
            {
                // The index becomes part of the path, so a bad x in the third tile is reported at
                // $.tiles[2].position.x.
                list.Add(item(element, $"{path}[{i}]"));
                i++;
            }

            return list;
        }

        public int Int(JsonElement e, string path)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 3.5 or 3000000000, which are then refused, not rounded or wrapped.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var value))
            {
                throw Fail(path, $"expected a 32-bit integer, got {Kind(e)}");
            }

            return value;
        }

        public double Double(JsonElement e, string path)
        {
            // A literal such as 1e999 can parse to infinity instead of failing, hence the separate
            // test for a finite value.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var value) || !double.IsFinite(value))
            {
                throw Fail(path, $"expected a number, got {Kind(e)}");
            }

            return value;
        }

        public Size Size(JsonElement e, string path)
        {
            var o = Object(e, path, "width", "height");
            return new Size { Width = Int(o["width"], path + ".width"), Height = Int(o["height"], path + ".height") };
        }

        public Position Position(JsonElement e, string path)
        {
            var o = Object(e, path, "x", "y");
            return new Position { X = Int(o["x"], path + ".x"), Y = Int(o["y"], path + ".y") };
        }

        public Offset Offset(JsonElement e, string path)
        {
            var o = Object(e, path, "x", "y");
            return new Offset { X = Double(o["x"], path + ".x"), Y = Double(o["y"], path + ".y") };
        }

        public Solution Solution(JsonElement e, string path)
        {
            var o = Object(e, path, "steps");
            return new Solution
            {
                Steps = List(o["steps"], path + ".steps", (s, p) =>
                {
                    // Here p is the path of the single step, such as $.solution.steps[0], while
                    // path belongs to the solution around it.
                    var step = Object(s, p, "x", "y");
                    return new Step { X = Int(step["x"], p + ".x"), Y = Int(step["y"], p + ".y") };
                }),
            };
        }

        public Tile Tile(JsonElement e, string path)
        {
            var o = Object(e, path, "position", "direction");
            return new Tile { Position = Position(o["position"], path + ".position"), Direction = Int(o["direction"], path + ".direction") };
        }

        public Rotator Rotator(JsonElement e, string path)
        {
            var o = Object(e, path, "position", "hands", "direction");
            return new Rotator
            {
                Position = Position(o["position"], path + ".position"),
                Hands = List(o["hands"], path + ".hands", Int),
                Direction = Int(o["direction"], path + ".direction"),
            };
        }

        /// <summary>
        /// Returns the exception for the caller to throw, so the compiler knows that the code after
        /// a failed check is not reached.
        /// </summary>
        private SlideoutDocumentException Fail(string path, string reason) => new(file, $"{path}: {reason}");

        /// <summary>
        /// Numbers and strings are quoted as written in the document, so the string "5" keeps its
        /// quotes and can be told from the number 5.
        /// </summary>
        private static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Number => $"the number {e.GetRawText()}",
            JsonValueKind.String => $"the string {e.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => "a boolean",
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => "nothing",
        };
    }
}
