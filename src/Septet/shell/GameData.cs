/*
 * Holds the player's switches and one Game per mode in memory, while DataManager keeps the current
 * instance and GameDataCodec turns it into text and back. CreateDefault builds a complete
 * first-run record from DefaultMaxLevel, which the codec also uses to fill gaps. Get and Set tie a
 * GameMode to its field, so a new mode needs a field and an entry in both, as well as in the two
 * default methods.
 */
namespace Septet.Shell;

/// <summary>The persisted record: the two switches and every mode's progress, in stored order.</summary>
public sealed class GameData
{
    /// <summary>
    /// Field names double as the JSON keys, so renaming one makes records already stored read as
    /// incomplete.
    /// </summary>
    public bool SoundOn;
    public bool MusicOn;
    /// <summary>
    /// The codec looks up each mode by its enum name, so these fields must be spelled exactly like
    /// the GameMode members.
    /// </summary>
    public Game? Quench;
    public Game? Inkpath;
    public Game? Brimful;
    public Game? Voltwise;
    public Game? Boltdrop;
    public Game? Twistoff;
    public Game? Slideout;

    /// <summary>The record of a first run.</summary>
    public static GameData CreateDefault() => new()
    {
        SoundOn = true,
        MusicOn = true,
        Quench = new Game(DefaultMaxLevel(GameMode.Quench)),
        Inkpath = new Game(DefaultMaxLevel(GameMode.Inkpath)),
        Brimful = new Game(DefaultMaxLevel(GameMode.Brimful)),
        Voltwise = new Game(DefaultMaxLevel(GameMode.Voltwise)),
        Boltdrop = new Game(DefaultMaxLevel(GameMode.Boltdrop)),
        Twistoff = new Game(DefaultMaxLevel(GameMode.Twistoff)),
        Slideout = new Game(DefaultMaxLevel(GameMode.Slideout)),
    };

    /// <summary>The index of each mode's last shipped level.</summary>
    public static int DefaultMaxLevel(GameMode mode) => mode switch
    {
        GameMode.Quench => 99,
        GameMode.Inkpath => 84,
        GameMode.Brimful => 99,
        GameMode.Voltwise => 49,
        GameMode.Boltdrop => 64,
        GameMode.Twistoff => 99,
        GameMode.Slideout => 99,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Not a mode."),
    };

    /// <summary>
    /// Null means either an unknown mode or a field not filled yet, and callers have to handle
    /// both.
    /// </summary>
    public Game? Get(GameMode mode) => mode switch
    {
        GameMode.Quench => Quench,
        GameMode.Inkpath => Inkpath,
        GameMode.Brimful => Brimful,
        GameMode.Voltwise => Voltwise,
        GameMode.Boltdrop => Boltdrop,
        GameMode.Twistoff => Twistoff,
        GameMode.Slideout => Slideout,
        _ => null,
    };

    /// <summary>
    /// Unlike Get, an unknown mode throws here, so progress read for it cannot be dropped silently.
    /// </summary>
    internal void Set(GameMode mode, Game game)
    {
        switch (mode)
        {
            case GameMode.Quench: Quench = game; break;
            case GameMode.Inkpath: Inkpath = game; break;
            case GameMode.Brimful: Brimful = game; break;
            case GameMode.Voltwise: Voltwise = game; break;
            case GameMode.Boltdrop: Boltdrop = game; break;
            case GameMode.Twistoff: Twistoff = game; break;
            case GameMode.Slideout: Slideout = game; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Not a mode.");
        }
    }
}
