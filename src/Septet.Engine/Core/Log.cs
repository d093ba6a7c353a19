namespace Septet.Engine.Core;

/// <summary>The debug log. Lines are kept in a bounded buffer so tests and tools can read them.</summary>
public static class Log
{
    private const int Capacity = 4096;
    private static readonly Queue<LogLine> Buffer = new();
    private static readonly object Gate = new();
    private static long _errorCount;

    /// <summary>Where lines are echoed besides the buffer; null keeps them silent.</summary>
    public static TextWriter? Echo { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Errors written since the process started; <see cref="Clear"/> does not reset it.</summary>
    public static long ErrorCount => Interlocked.Read(ref _errorCount);

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref _errorCount);
        }

        lock (Gate)
        {
            if (Buffer.Count == Capacity)
            {
                Buffer.Dequeue();
            }

            Buffer.Enqueue(new LogLine(level, message));
            Echo?.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
    }

    public static IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (Gate)
            {
                return Buffer.ToArray();
            }
        }
    }

    public static bool Contains(string fragment)
    {
        lock (Gate)
        {
            foreach (var line in Buffer)
            {
                if (line.Message.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Buffer.Clear();
        }
    }
}
