namespace Septet.LevelForge.Common;

/// <summary>
/// A one-line bar on standard error, redrawn in place on a terminal; when the output is redirected
/// (CI logs) it prints a plain line at every tenth instead, so logs stay short.
/// </summary>
public sealed class ConsoleProgressBar : IProgress<ForgeStep>
{
    private const int Width = 30;
    private readonly string _label;
    private readonly TextWriter _output;
    private readonly bool _interactive;
    private int _lastTenth = -1;
    private int _lastDone = -1;

    public ConsoleProgressBar(string label, TextWriter? output = null, bool? interactive = null)
    {
        _label = label;
        _output = output ?? Console.Error;
        _interactive = interactive ?? !Console.IsErrorRedirected;
    }

    public void Report(ForgeStep value)
    {
        if (value.Total <= 0 || value.Done == _lastDone)
        {
            return;
        }

        _lastDone = value.Done;
        var done = Math.Clamp(value.Done, 0, value.Total);
        if (_interactive)
        {
            var filled = done * Width / value.Total;
            _output.Write($"\r{_label} [{new string('#', filled)}{new string('.', Width - filled)}] {done}/{value.Total}");
            if (done == value.Total)
            {
                _output.WriteLine();
            }

            return;
        }

        var tenth = done * 10 / value.Total;
        if (tenth != _lastTenth)
        {
            _lastTenth = tenth;
            _output.WriteLine($"{_label}: {done}/{value.Total}");
        }
    }
}
