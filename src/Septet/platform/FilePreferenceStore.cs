using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Septet.Engine.Core;

namespace Septet.Platform;

/// <summary>
/// Preferences in one human-readable JSON file (key → integer or string). Every change rewrites the
/// file through a temporary file in the same folder that is flushed to disk and renamed over the old
/// one, so a crash leaves either the old or the new file, never half of one.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    // Stored texts (the progress record is JSON itself) stay readable: quotes as \" rather than \u0022.
    private static readonly JavaScriptEncoder ReadableText = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public const string FileName = "prefs.json";

    public FilePreferenceStore(string directory)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        Load(ReadFile());
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved, if one was found at start-up.</summary>
    public string? SetAsidePath { get; private set; }

    protected override void Changed()
    {
        var tmp = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                WriteJson(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory; the next change tries again.
            Log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    private void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = ReadableText });
        writer.WriteStartObject();
        foreach (var (key, value) in Snapshot())
        {
            if (value.IsText)
            {
                writer.WriteString(key, value.Text);
            }
            else
            {
                writer.WriteNumber(key, value.Int);
            }
        }

        writer.WriteEndObject();
        writer.Flush();
        stream.Write("\n"u8);
    }

    private List<KeyValuePair<string, PreferenceValue>> ReadFile()
    {
        var values = new List<KeyValuePair<string, PreferenceValue>>();
        if (!File.Exists(FilePath))
        {
            return values;
        }

        string? problem = null;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object, found {doc.RootElement.ValueKind}";
            }
            else
            {
                foreach (var prop in doc.RootElement.EnumerateObject())
                {
                    if (prop.Value.ValueKind == JsonValueKind.String)
                    {
                        values.Add(new(prop.Name, PreferenceValue.Of(prop.Value.GetString()!)));
                    }
                    else if (prop.Value.ValueKind == JsonValueKind.Number && prop.Value.TryGetInt32(out var i))
                    {
                        values.Add(new(prop.Name, PreferenceValue.Of(i)));
                    }
                    else
                    {
                        problem ??= $"\"{prop.Name}\" is {prop.Value.ValueKind}, not a 32-bit integer or a string";
                    }
                }
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
            values.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            problem = e.Message;
            values.Clear();
        }

        if (problem != null)
        {
            SetAside(problem, values.Count);
        }

        return values;
    }

    private void SetAside(string problem, int kept)
    {
        var aside = FilePath + ".bak";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.bak{n}";
        }

        try
        {
            File.Move(FilePath, aside);
            SetAsidePath = aside;
            Log.Error($"Preferences file {FilePath} could not be read ({problem}); it was kept as {aside} and {kept} readable value(s) were used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {FilePath} could not be read ({problem}) nor moved aside ({e.Message}); it is left as it was until the next change.");
        }
    }
}
