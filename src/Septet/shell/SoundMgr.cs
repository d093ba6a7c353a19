using Septet.Engine.Audio;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Shell;

/// <summary>
/// Plays every sound of the game: effects by type and notes on one overlapping source, music on another.
/// Effects and notes obey the sound switch; the music source is muted by the music switch.
/// </summary>
public sealed class SoundMgr : Component
{
    private static readonly LoopSingleton<SoundMgr> Singleton = new();

    public List<Sound> AllSound = [];

    public AudioSource? AudioCenter;

    public AudioSource? AudioBG;

    public AudioClip? BgMenu;

    public AudioClip? BgIngame;

    public List<AudioClip> Notes = [];

    private int _noteStep;

    /// <summary>The sound player of the running scene, or null when there is none.</summary>
    public static SoundMgr? Instance => Singleton.Instance;

    /// <summary>Index of the next note to play.</summary>
    public int NoteStep => _noteStep;

    public void OnPlaySound(SoundType type)
    {
        if (!SoundOn())
        {
            return;
        }

        // A type without a row plays nothing rather than failing the caller's step.
        var sound = GetSound(type);
        AudioCenter?.PlayOneShot(sound?.Audio);
    }

    public Sound? GetSound(SoundType type)
    {
        for (var i = 0; i < AllSound.Count; i++)
        {
            if (AllSound[i].Type == type)
            {
                return AllSound[i];
            }
        }

        return null;
    }

    public void OnPlayMusic(bool isMenu)
    {
        if (AudioBG == null)
        {
            return;
        }

        AudioBG.Clip = isMenu ? BgMenu : BgIngame;
        AudioBG.Play();
    }

    public void OnUpdateMusic()
    {
        if (AudioBG != null)
        {
            AudioBG.Mute = DataManager.HasData && !DataManager.Data.MusicOn;
        }
    }

    public void OnResetNote() => _noteStep = 0;

    public void OnPlayNote()
    {
        if (!SoundOn() || Notes.Count == 0)
        {
            return;
        }

        AudioCenter?.PlayOneShot(Notes[_noteStep % Notes.Count]);
        _noteStep++;
    }

    protected override void Awake()
    {
        Singleton.Register(this);
    }

    protected override void Start() => OnUpdateMusic();

    protected override void OnDestroy()
    {
        Singleton.Unregister(this);
    }

    private static bool SoundOn() => !DataManager.HasData || DataManager.Data.SoundOn;
}
