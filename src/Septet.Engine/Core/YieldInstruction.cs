namespace Septet.Engine.Core;

/// <summary>Something a timed sequence can wait for.</summary>
public abstract class YieldInstruction
{
}
