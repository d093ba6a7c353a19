/*
 * Converts between 16-bit mono samples and WAV bytes with a fixed 44-byte header. Write saves what
 * Encode builds, and Read looks for each field at the same offsets instead of walking the chunks.
 * A file with another chunk before "data" is therefore rejected, and a change to the header must
 * be made in both Encode and Read.
 */
using System.Buffers.Binary;

namespace Septet.Engine.Audio;

/// <summary>Mono 16-bit PCM WAV files, so synthesised clips can be checked with ordinary audio tools.</summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    public static void Write(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        File.WriteAllBytes(path, Encode(clip.Pcm16, clip.Frequency));
    }

    public static byte[] Encode(ReadOnlySpan<short> pcm, int sampleRate)
    {
        var dataBytes = pcm.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes, hence 44 - 8 = 36 plus the data. Three
        // samples give 6 data bytes, a size of 42 and a 50-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: one channel of two bytes, so 44100 Hz gives 88200. The next field is
        // the two-byte size of one sample frame.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + (2 * i))..], pcm[i]);
        }

        return bytes;
    }

    /// <summary>Reads a file this class wrote: samples scaled to [-1, 1] and the sample rate.</summary>
    public static (float[] Samples, int SampleRate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        // The length test comes first and short-circuits, so the slices after it stay within the
        // array.
        if (bytes.Length < HeaderSize || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8)
            || BinaryPrimitives.ReadInt16LittleEndian(span[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(span[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(span[34..]) != 16 || !span[36..40].SequenceEqual("data"u8))
        {
            throw new InvalidDataException($"'{path}' is not a mono 16-bit PCM WAV file.");
        }

        var rate = BinaryPrimitives.ReadInt32LittleEndian(span[24..]);
        // The smaller of the declared and actual sizes is used, so a file cut short yields the
        // samples it has. Halving drops an odd last byte: 7 bytes give 3 samples.
        var count = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(span[40..]), bytes.Length - HeaderSize) / 2;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(HeaderSize + (2 * i))..]) / (float)short.MaxValue;
        }

        return (samples, rate);
    }
}
