/*
 * Records analytics events to the debug log and to an append-only file. LogEvent logs the event
 * first, then under one lock builds the whole JSON line in a reused memory buffer and writes it to
 * a stream opened on the first event. A first I/O or access failure turns file writing off for the
 * rest of the object's life, while debug logging goes on.
 */
using System.Text.Json;
using Septet.Engine.Core;

namespace Septet.Platform;

/// <summary>
/// Appends each event as one JSON line to analytics.jsonl in the data folder and echoes it to the debug
/// log. Events may come from ad SDK threads, so writes are serialised.
/// </summary>
public sealed class FileAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>
    /// Guards the buffer, the stream and the failure flag, which all threads share.
    /// </summary>
    private readonly object _gate = new();
    private readonly MemoryStream _line = new();
    private FileStream? _stream;
    private bool _failed;

    public FileAnalytics(string directory)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
    }

    public string FilePath { get; }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var time = DateTimeOffset.UtcNow;
        // Runs before the lock, so with concurrent callers the debug log may order events
        // differently from the file.
        Log.Info(parameters.Length == 0 ? $"analytics: {name}" : $"analytics: {name} {string.Join(", ", parameters)}");
        lock (_gate)
        {
            if (_failed)
            {
                return;
            }

            try
            {
                // Empties the buffer but keeps its capacity for reuse.
                _line.SetLength(0);
                // Disposing the writer flushes it into the buffer, so the newline has to be added
                // after this block.
                using (var w = new Utf8JsonWriter(_line))
                {
                    w.WriteStartObject();
                    w.WriteString("time", time);
                    w.WriteString("name", name);
                    w.WriteStartArray("params");
                    foreach (var p in parameters)
                    {
                        w.WriteStartObject();
                        w.WriteString("name", p.Name);
                        if (p.IsNumber && double.IsFinite(p.Number))
                        {
                            w.WriteNumber("value", p.Number);
                        }
                        else if (p.IsNumber)
                        {
                            // JSON has no NaN or infinity.
                            w.WriteNull("value");
                        }
                        else
                        {
                            w.WriteString("value", p.Text);
                        }

                        w.WriteEndObject();
                    }

                    w.WriteEndArray();
                    w.WriteEndObject();
                }

                _line.WriteByte((byte)'\n');
                // FileShare.Read lets other programs read the file while it is open here.
                _stream ??= new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                // GetBuffer returns the whole backing array, which may be longer than the line, so
                // Length bounds the write.
                _stream.Write(_line.GetBuffer(), 0, (int)_line.Length);
                // Hands each line to the operating system at once, so it does not wait in the
                // stream's buffer.
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One clear line, then the debug log alone carries the events.
                _failed = true;
                Log.Error($"Analytics file {FilePath} cannot be written ({e.Message}); events now go to the debug log only.");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }
}
