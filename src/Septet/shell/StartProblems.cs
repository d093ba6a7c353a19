namespace Septet.Shell;

/// <summary>
/// A loop service the command-line start sets: a level that a direct start asked for and that cannot be
/// read ends the run like a broken scene does.
/// </summary>
public sealed class StartProblems
{
    private readonly Action<string> _report;

    public StartProblems(Action<string> report) => _report = report;

    public void Report(string problem) => _report(problem);
}
