using Spectre.Console;

namespace Septet.LevelForge.Common;

/// <summary>
/// Progress of a run on standard error: a live bar on a terminal; when the output is redirected (CI logs) a
/// plain line at every tenth instead, so logs stay short.
/// </summary>
public sealed class ConsoleProgressBar : IProgress<ForgeStep>
{
    private readonly string _label;
    private readonly TextWriter _output;
    private int _lastTenth = -1;
    private int _lastDone = -1;

    /// <summary>The plain form, one line per tenth.</summary>
    public ConsoleProgressBar(string label, TextWriter output)
    {
        _label = label;
        _output = output;
    }

    /// <summary>Runs <paramref name="work"/> with a progress sink that suits standard error.</summary>
    public static T Run<T>(string label, Func<IProgress<ForgeStep>, T> work)
    {
        if (Console.IsErrorRedirected)
        {
            return work(new ConsoleProgressBar(label, Console.Error));
        }

        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
        return console.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(context => work(new TaskProgress(context.AddTask(Markup.Escape(label), maxValue: 1))));
    }

    public void Report(ForgeStep value)
    {
        if (value.Total <= 0 || value.Done == _lastDone)
        {
            return;
        }

        _lastDone = value.Done;
        var done = Math.Clamp(value.Done, 0, value.Total);
        var tenth = done * 10 / value.Total;
        if (tenth != _lastTenth)
        {
            _lastTenth = tenth;
            _output.WriteLine($"{_label}: {done}/{value.Total}");
        }
    }

    private sealed class TaskProgress(ProgressTask task) : IProgress<ForgeStep>
    {
        public void Report(ForgeStep value)
        {
            if (value.Total <= 0)
            {
                return;
            }

            task.MaxValue = value.Total;
            task.Value = Math.Clamp(value.Done, 0, value.Total);
        }
    }
}
