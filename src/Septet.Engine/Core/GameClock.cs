namespace Septet.Engine.Core;

/// <summary>The clock one loop advances: time in seconds as a double so long runs stay exact.</summary>
public sealed class GameClock
{
    public static readonly GameClock Idle = new();

    public double Now { get; private set; }

    public float Delta { get; private set; }

    public long Frame { get; private set; }

    internal void Advance(float delta)
    {
        Delta = delta;
        Now += delta;
        Frame++;
    }
}
