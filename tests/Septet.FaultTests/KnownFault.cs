namespace Septet.FaultTests;

/// <summary>
/// A fault a mode's documents are known to reach and that is written down for its owner: the mutation run
/// counts it (and prints the first one) instead of failing, so the rest of the mode stays covered.
/// </summary>
/// <param name="Reason">What goes wrong, said plainly; printed with the figures.</param>
/// <param name="Marker">Text the failure's report carries: a stack frame, or words of the logged error.</param>
public sealed record KnownFault(string Reason, string Marker)
{
    // The fault may be thrown (from a loop system) or caught and logged (from a component hook): the
    // logged text is part of the report, so the whole of it is searched.
    public bool Matches(Exception e) => e.ToString().Contains(Marker, StringComparison.Ordinal);
}
