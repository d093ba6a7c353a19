using Septet.Engine.Audio;

namespace Septet.Shell;

/// <summary>One row of the sound table: which effect a clip provides.</summary>
public sealed class Sound
{
    /// <summary>A label for people reading the layout; the game never reads it.</summary>
    public string Name = "";

    public SoundType Type;

    public AudioClip? Audio;
}
