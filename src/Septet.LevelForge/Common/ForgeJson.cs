/*
 * Turns a JSON tree into text, trying each node on one line first and breaking it up only when
 * that fails. WriteNode asks Inline for the one-line form and tests its width; otherwise it prints
 * each child on its own line, one level deeper, where the same test runs again. Both forms share
 * Scalar and Quote, so a value looks the same in either.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Septet.LevelForge.Common;

/// <summary>
/// Writes generated JSON in one stable layout: two-space indents, LF line ends, a final newline,
/// and short flat arrays and objects kept on one line so level files stay easy to read and diff.
/// </summary>
public static class ForgeJson
{
    private const int InlineWidth = 100;

    /// <summary>
    /// The relaxed encoder keeps characters such as &amp; and accented letters readable instead of
    /// writing them as escapes.
    /// </summary>
    private static readonly JsonSerializerOptions ValueOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(JsonNode node)
    {
        var text = new StringBuilder();
        WriteNode(text, node, 0);
        text.Append('\n');
        return text.ToString();
    }

    private static void WriteNode(StringBuilder text, JsonNode? node, int depth)
    {
        var inline = Inline(node);
        // The width counts the indentation but not a key in front or a comma behind. At depth 3
        // the indentation takes 6 characters, so a form of up to 94 stays on one line.
        if (inline != null && inline.Length + (depth * 2) <= InlineWidth)
        {
            text.Append(inline);
            return;
        }

        switch (node)
        {
            case JsonObject obj:
                text.Append('{');
                var first = true;
                foreach (var (key, value) in obj)
                {
                    text.Append(first ? "\n" : ",\n");
                    first = false;
                    Indent(text, depth + 1);
                    text.Append(Quote(key)).Append(": ");
                    WriteNode(text, value, depth + 1);
                }

                text.Append('\n');
                Indent(text, depth);
                text.Append('}');
                break;
            case JsonArray array:
                text.Append('[');
                for (var i = 0; i < array.Count; i++)
                {
                    text.Append(i == 0 ? "\n" : ",\n");
                    Indent(text, depth + 1);
                    WriteNode(text, array[i], depth + 1);
                }

                text.Append('\n');
                Indent(text, depth);
                text.Append(']');
                break;
            // A scalar gets here only when it is too long for the width; it can't be split, so it
            // is written whole.
            default:
                text.Append(Scalar(node));
                break;
        }
    }

    /// <summary>The one-line form of a node; the caller decides whether it is short enough to use.</summary>
    private static string? Inline(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
            {
                // Without this case an empty object would come out with two spaces between its
                // braces.
                if (obj.Count == 0)
                {
                    return "{}";
                }

                var parts = new List<string>(obj.Count);
                foreach (var (key, value) in obj)
                {
                    // A null from a child travels up, so an object holding a list of objects is
                    // broken up too, however short. A part already over the width ends the work
                    // early, since the whole could only be longer.
                    if (Inline(value) is not { } part || part.Length > InlineWidth)
                    {
                        return null;
                    }

                    parts.Add(Quote(key) + ": " + part);
                }

                return "{ " + string.Join(", ", parts) + " }";
            }

            case JsonArray array:
            {
                var parts = new List<string>(array.Count);
                foreach (var item in array)
                {
                    // Arrays of objects (children, components, bottles) read better one item per line.
                    if (item is JsonObject || Inline(item) is not { } part)
                    {
                        return null;
                    }

                    parts.Add(part);
                }

                return "[" + string.Join(", ", parts) + "]";
            }

            default:
                return Scalar(node);
        }
    }

    private static string Scalar(JsonNode? node)
    {
        if (node is null)
        {
            return "null";
        }

        var value = node.AsValue();
        // Only numbers that can't be read as int or long are formatted here. R gives text that
        // parses back to the same double, and the invariant culture keeps 0.5 from becoming 0,5,
        // which would break the JSON.
        if (value.TryGetValue<double>(out var d) && !value.TryGetValue<int>(out _) && !value.TryGetValue<long>(out _))
        {
            return d.ToString("R", CultureInfo.InvariantCulture);
        }

        return node.ToJsonString(ValueOptions);
    }

    private static string Quote(string key) => JsonSerializer.Serialize(key, ValueOptions);

    private static void Indent(StringBuilder text, int depth) => text.Append(' ', depth * 2);
}
