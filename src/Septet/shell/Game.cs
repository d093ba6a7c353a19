namespace Septet.Shell;

/// <summary>The progress of one mode: its last level index and the level the player is on.</summary>
public sealed class Game
{
    public int MaxLevel;
    public int CurrentLevel;

    public Game()
    {
    }

    public Game(int max)
    {
        MaxLevel = max;
        CurrentLevel = 0;
    }
}
