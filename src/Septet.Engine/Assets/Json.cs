/*
 * Parses asset JSON under one set of reader options and turns a syntax failure into an
 * AssetException that carries the file name, a position and a shortened message.
 */
using System.Text.Json;

namespace Septet.Engine.Assets;

/// <summary>JSON parsing shared by asset loaders: comments and trailing commas allowed, errors with line and position.</summary>
internal static class Json
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static JsonDocument Parse(string fileName, string text)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var position = (e.BytePositionInLine ?? 0) + 1;
            throw new AssetException(fileName, null, $"malformed JSON at line {line}, position {position}: {FirstSentence(e.Message)}", e);
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
