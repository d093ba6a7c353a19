namespace Septet.Shell;

/// <summary>The sound effects; the names are the recipe names under assets/audio.</summary>
public enum SoundType
{
    HomeCleaner = 0,
    MaySay = 1,
    Win = 2,
    OpenTiVi = 3,
    OpenIphone = 4,
    Pluged = 5,
    Coin = 6,
    DenPin = 7,
    RotNuoc = 8,
    Click = 9,
    Correct = 10,
    Complete = 11,
    ShowComplete = 12,
    Error = 13,
    DogBark = 14,
    CannonBlast = 15,
    EnemyDead = 16,
    ManLaugh = 17,
    SayHi = 18,
    ManDie = 19,
}
