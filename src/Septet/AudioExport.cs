using Septet.Engine.Audio;
using Septet.Shell;

namespace Septet;

/// <summary>Writes every clip the game synthesises as a WAV file, so the sound can be measured and listened to elsewhere.</summary>
public static class AudioExport
{
    public const int NoteCount = 7;

    public static readonly string[] MusicLoops = ["music_menu", "music_game"];

    /// <summary>Every recipe name the game plays: the effects, the notes and the music loops.</summary>
    public static IReadOnlyList<string> ClipNames()
    {
        var names = new List<string>(Enum.GetNames<SoundType>());
        for (var i = 0; i < NoteCount; i++)
        {
            names.Add($"note_{i}");
        }

        names.AddRange(MusicLoops);
        return names;
    }

    /// <summary>Synthesises each clip from <paramref name="assetRoot"/>/audio into <paramref name="folder"/>; one line per clip.</summary>
    public static void Run(string assetRoot, string folder, TextWriter report)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in ClipNames())
        {
            var clip = AudioClipLoader.Synthesize(Path.Combine(assetRoot, "audio", name + ".json"));
            var file = Path.Combine(folder, name + ".wav");
            WavFile.Write(file, clip);
            report.WriteLine($"{name,-14} {ClipStats.Of(clip.Samples, clip.Frequency)}");
            if (clip.Length <= 1f)
            {
                report.WriteLine($"{"",-14} {Contour(clip)}");
            }
        }

        report.WriteLine($"{ClipNames().Count} clips at {AudioClip.DefaultSampleRate} Hz written to {Path.GetFullPath(folder)}");
    }

    /// <summary>Pitch and loudness every 50 ms ("~" where no steady pitch is found), for reading a clip's shape.</summary>
    private static string Contour(AudioClip clip)
    {
        var samples = clip.Samples;
        var step = clip.Frequency / 20;
        var pitch = new System.Text.StringBuilder("pitch Hz:");
        var level = new System.Text.StringBuilder("  level dB:");
        for (var from = 0; from + step <= samples.Length; from += step)
        {
            var hz = ClipStats.Pitch(samples, clip.Frequency, from, step);
            pitch.Append(hz > 0f ? FormattableString.Invariant($" {hz:0}") : " ~");
            level.Append(FormattableString.Invariant($" {ClipStats.Of(samples.AsSpan(from, step), clip.Frequency).RmsDb:0}"));
        }

        return pitch.Append(level).ToString();
    }
}
