namespace Septet.FaultTests;

/// <summary>
/// How hard each fault form pushes. The test run uses the short form; the command line
/// (<c>dotnet Septet.FaultTests.dll long</c>) the long one, or any figure given.
/// </summary>
public sealed record FaultScale(int Kills, int Documents, int Starts, double PlaySeconds, int Seed)
{
    public static readonly FaultScale Short = new(Kills: 20, Documents: 150, Starts: 8, PlaySeconds: 180, Seed: 7);

    public static readonly FaultScale Long = new(Kills: 1000, Documents: 20000, Starts: 200, PlaySeconds: 3600, Seed: 7);
}
