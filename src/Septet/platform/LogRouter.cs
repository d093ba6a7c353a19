using System.Text;

namespace Septet.Platform;

/// <summary>
/// Where the debug log's lines go: every line into a size-capped file in the data folder, and to the console
/// only warnings and errors unless the run is verbose. The file keeps one older generation beside it
/// ("septet.log.1"), so a long session cannot fill the disk.
/// </summary>
public sealed class LogRouter : TextWriter
{
    public const string FileName = "septet.log";
    public const long DefaultCap = 1024 * 1024;

    private readonly TextWriter _console;
    private readonly bool _verbose;
    private readonly long _cap;
    private StreamWriter? _file;
    private long _written;

    /// <param name="console">Where shown lines go.</param>
    /// <param name="verbose">Show every line, not only warnings and errors.</param>
    /// <param name="folder">The data folder for the file, or null for no file.</param>
    public LogRouter(TextWriter console, bool verbose, string? folder, long cap = DefaultCap)
    {
        _console = console;
        _verbose = verbose;
        _cap = Math.Max(1024, cap);
        FilePath = folder == null ? null : Path.Combine(folder, FileName);
        Open(append: true);
    }

    /// <summary>The log file, or null when there is none (no data folder, or it could not be opened).</summary>
    public string? FilePath { get; private set; }

    public override Encoding Encoding => Encoding.UTF8;

    // The debug log writes whole lines, each with its level marked by a leading "[Warning]" or "[Error]".
    public override void WriteLine(string? value)
    {
        value ??= "";
        if (_verbose || value.StartsWith("[Warning] ", StringComparison.Ordinal) || value.StartsWith("[Error] ", StringComparison.Ordinal))
        {
            _console.WriteLine(value);
        }

        WriteFile(value);
    }

    public override void Write(char value) => WriteLine(value.ToString());

    public override void Write(string? value) => WriteLine(value);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _file?.Dispose();
            _file = null;
        }

        base.Dispose(disposing);
    }

    private void WriteFile(string line)
    {
        if (_file == null)
        {
            return;
        }

        try
        {
            if (_written + line.Length + 1 > _cap)
            {
                Rotate();
            }

            _file?.WriteLine(line);
            _written += Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log must never take the game down; it goes quiet and says so once.
            _console.WriteLine($"[Warning] The log file {FilePath} cannot be written ({e.Message}); logging to it stopped.");
            _file?.Dispose();
            _file = null;
        }
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        File.Move(FilePath!, FilePath + ".1", overwrite: true);
        Open(append: false);
    }

    private void Open(bool append)
    {
        if (FilePath == null)
        {
            return;
        }

        try
        {
            var stream = new FileStream(FilePath, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _written = stream.Length;
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.WriteLine($"[Warning] The log file {FilePath} cannot be opened ({e.Message}); the debug log goes to the console only with --verbose.");
            FilePath = null;
        }
    }
}
