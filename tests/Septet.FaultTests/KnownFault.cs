namespace Septet.FaultTests;

/// <summary>
/// A fault a mode's documents are known to reach and that is written down for its owner: the mutation run
/// counts it (and prints the first one) instead of failing, so the rest of the mode stays covered.
/// </summary>
/// <param name="Reason">What goes wrong, said plainly; printed with the figures.</param>
/// <param name="StackFrame">A frame the failure's stack passes through (thrown or in the logged error).</param>
public sealed record KnownFault(string Reason, string StackFrame)
{
    // The fault may be thrown (from a loop system) or caught and logged (from a component hook): the
    // logged text carries the stack too, so the whole report is searched.
    public bool Matches(Exception e) => e.ToString().Contains(StackFrame, StringComparison.Ordinal);
}
