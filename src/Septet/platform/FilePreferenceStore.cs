using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Septet.Engine.Core;

namespace Septet.Platform;

/// <summary>
/// Preferences in one human-readable JSON file (key → integer or string). Every change rewrites the
/// file through a temporary file of its own in the same folder that is flushed to disk and renamed over
/// the old one (and the folder flushed after), so a crash leaves either the old or the new file, never
/// half of one. One process at a time writes a folder: the first holds a lock file for as long as it
/// runs, and a second one reads what is saved but writes nothing, saying so.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string LockFileName = "prefs.lock";

    private readonly FileStream? _lock;
    private bool _toldReadOnly;

    // Stored texts (the progress record is JSON itself) stay readable: quotes as \" rather than \u0022.
    private static readonly JavaScriptEncoder ReadableText = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public const string FileName = "prefs.json";

    public FilePreferenceStore(string directory)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        _lock = TakeLock(Path.Combine(directory, LockFileName));
        if (_lock == null)
        {
            ReadOnlyReason = $"another copy of the game is using {directory}";
            Log.Warning($"Preferences: {ReadOnlyReason}; this copy saves nothing until it is restarted alone.");
        }
        else
        {
            // Holding the lock, no other writer is mid-write: temp files still here were left by a crash.
            foreach (var stale in Directory.EnumerateFiles(directory, FileName + "*.tmp"))
            {
                TryDelete(stale);
            }
        }

        Load(ReadFile());
    }

    public string FilePath { get; }

    /// <summary>Why this store writes nothing (another copy of the game has the folder), or null.</summary>
    public string? ReadOnlyReason { get; }

    public void Dispose() => _lock?.Dispose();

    /// <summary>Where an unreadable file was moved, if one was found at start-up.</summary>
    public string? SetAsidePath { get; private set; }

    protected override void Changed()
    {
        if (ReadOnlyReason != null)
        {
            if (!_toldReadOnly)
            {
                _toldReadOnly = true;
                Log.Warning($"Preferences not saved: {ReadOnlyReason}.");
            }

            return;
        }

        // A name of its own: a temp file shared with another writer could be renamed over the save half-written.
        var tmp = $"{FilePath}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                WriteJson(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tmp, FilePath, overwrite: true);
            FolderSync.Flush(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            // The values stay in memory; the next change tries again.
            Log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    private static FileStream? TakeLock(string path)
    {
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(FilePath);

            // An editor may have saved the file with a byte-order mark; the values behind it are whole.
            if (bytes.Span.StartsWith(Utf8Bom))
            {
                bytes = bytes[Utf8Bom.Length..];
            }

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
                        // A byte that is not UTF-8, or half of a surrogate pair, spoils this value only.
                        if (TryText(prop.Value, out var text))
                        {
                            values.Add(new(prop.Name, PreferenceValue.Of(text)));
                        }
                        else
                        {
                            problem ??= $"\"{prop.Name}\" is not valid text";
                        }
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
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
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

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static bool TryText(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }

        // The reader lets a lone surrogate through as "\ud800"; it cannot be written back as UTF-8.
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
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
