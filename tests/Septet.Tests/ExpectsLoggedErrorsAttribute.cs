namespace Septet.Tests;

/// <summary>Marks a test (or a class of tests) that means to make the game log an error.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
public sealed class ExpectsLoggedErrorsAttribute(string why = "") : Attribute
{
    public string Why { get; } = why;
}
