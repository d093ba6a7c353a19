namespace Septet.Shell;

/// <summary>The seven modes in menu order; the names are their text form in analytics.</summary>
public enum GameMode
{
    Quench = 0,
    Inkpath = 1,
    Brimful = 2,
    Voltwise = 3,
    Boltdrop = 4,
    Twistoff = 5,
    Slideout = 6,
}
