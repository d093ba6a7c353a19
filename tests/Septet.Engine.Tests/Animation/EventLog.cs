/*
 * Writes each clip event it receives as text into one list, so tests can check the calls, their
 * arguments and their order together.
 */
using Septet.Engine.Animation;
using Septet.Engine.Core;

namespace Septet.Engine.Tests.Animation;

/// <summary>Receives animator clip events.</summary>
internal sealed class EventLog : Component
{
    public List<string> Calls { get; } = [];

    public void OnBeat(int n) => Calls.Add($"beat {n} at {GetComponent<Animator>()?.StateTime:0.00}");

    public void OnPopStart() => Calls.Add("pop start");

    public void OnPopEnd(string what) => Calls.Add($"pop end {what}");
}
