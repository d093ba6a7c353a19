using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Septet.Engine.Core;

namespace Septet.Engine.Assets;

/// <summary>
/// Rasterised sprites kept on disk between runs, so a start with a warm cache reads pixels instead of parsing SVG
/// (the SVG library, Skia and the XML reader then never load). An entry is named by the SVG file's content and the
/// raster scale, in a folder per rasteriser version. An entry that is damaged, cut short or made for another picture
/// is ignored and written again; a folder that cannot be written only costs the speed-up.
/// </summary>
public sealed class SpriteDiskCache
{
    /// <summary>Above this the least recently used entries are removed when a cache is opened.</summary>
    public const long DefaultLimitBytes = 512L * 1024 * 1024;

    private const uint Magic = 0x31585053; // "SPX1"
    private const int HeaderSize = 40;
    private const string Extension = ".px";

    // Raise when the same file at the same scale would be drawn differently (drawing code, colour handling).
    private const int FormatVersion = 1;

    private int _writeFailed;

    private SpriteDiskCache(string folder) => Folder = folder;

    /// <summary>The folder of this rasteriser version's entries.</summary>
    public string Folder { get; }

    /// <summary>Names the rasteriser: the drawing code's version and the SVG and Skia packages it was built with.</summary>
    public static string VersionTag { get; } = MakeVersionTag();

    /// <summary>
    /// The cache under <paramref name="root"/>, its folder created; entries of other rasteriser versions are removed and
    /// the rest trimmed to <paramref name="limitBytes"/> on a worker. Null, with a logged warning, when the folder
    /// cannot be made.
    /// </summary>
    public static SpriteDiskCache? Open(string root, long limitBytes = DefaultLimitBytes)
    {
        var sprites = Path.Combine(Path.GetFullPath(root), "sprites");
        var folder = Path.Combine(sprites, VersionTag);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Sprite cache folder {folder} cannot be used ({e.Message.TrimEnd('.')}); sprites are rasterised every run.");
            return null;
        }

        var cache = new SpriteDiskCache(folder);
        cache.Tidy = Task.Run(() => cache.TidyUp(sprites, limitBytes));
        return cache;
    }

    /// <summary>The removal of old versions and trimming started by <see cref="Open"/>.</summary>
    public Task Tidy { get; private set; } = Task.CompletedTask;

    /// <summary>True when nothing is stored yet (a first run, or a new rasteriser).</summary>
    public bool IsEmpty
    {
        get
        {
            try
            {
                return !Directory.EnumerateFiles(Folder, "*" + Extension).Any();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }
    }

    /// <summary>The pixels stored for this content and scale, or null when there are none or they are damaged.</summary>
    public (int Width, int Height, byte[] Rgba)? Read(ulong content, float scale)
    {
        var path = EntryPath(content, scale);
        try
        {
            byte[] rgba;
            int width, height;
            using (var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                if (ReadHeader(file, path, content, scale) is not { } h)
                {
                    return null;
                }

                (width, height) = (h.Width, h.Height);
                rgba = GC.AllocateUninitializedArray<byte>(width * height * 4);
                if (RandomAccess.Read(file, rgba, HeaderSize) != rgba.Length || ContentHash.Of(rgba, h.Header) != h.Checksum)
                {
                    Discard(path, "its pixels are damaged");
                    return null;
                }
            }

            Touch(path);
            return (width, height, rgba);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sprite cache entry {path} cannot be read ({e.Message.TrimEnd('.')}); it is drawn again.");
            return null;
        }
    }

    /// <summary>Stores pixels for this content and scale; a reader never sees a half-written entry.</summary>
    public void Write(ulong content, float scale, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are not {width}×{height} pixels.", nameof(rgba));
        }

        if (Volatile.Read(ref _writeFailed) != 0)
        {
            return;
        }

        var path = EntryPath(content, scale);
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        Span<byte> header = stackalloc byte[HeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
        BinaryPrimitives.WriteSingleLittleEndian(header[12..], scale);
        BinaryPrimitives.WriteUInt64LittleEndian(header[16..], content);
        var headerHash = ContentHash.Of(header[..24]);
        BinaryPrimitives.WriteUInt64LittleEndian(header[24..], ContentHash.Of(rgba, headerHash));
        BinaryPrimitives.WriteUInt64LittleEndian(header[32..], ContentHash.Of(header[..32]));
        try
        {
            using (var file = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None, HeaderSize + rgba.Length))
            {
                RandomAccess.Write(file, header, 0);
                RandomAccess.Write(file, rgba, HeaderSize);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (FileNotFoundException)
        {
            // Another run trimming the folder took the temporary file; this picture is stored next time.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);

            // A full disk or a read-only folder: said once, then the run goes on without storing.
            if (Interlocked.Exchange(ref _writeFailed, 1) == 0)
            {
                Log.Warning($"Sprite cache {Folder} cannot be written ({e.Message.TrimEnd('.')}); sprites are rasterised again next run.");
            }
        }
    }

    private string EntryPath(ulong content, float scale) =>
        Path.Combine(Folder, $"{content:x16}-{BitConverter.SingleToUInt32Bits(scale):x8}{Extension}");

    private (int Width, int Height, ulong Checksum, ulong Header)? ReadHeader(SafeFileHandle file, string path, ulong content, float scale)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        var length = RandomAccess.GetLength(file);
        if (length < HeaderSize || RandomAccess.Read(file, header, 0) != HeaderSize)
        {
            Discard(path, "it is cut short");
            return null;
        }

        var width = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        var height = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
            || BinaryPrimitives.ReadUInt64LittleEndian(header[32..]) != ContentHash.Of(header[..32])
            || width <= 0 || height <= 0 || (long)width * height * 4 != length - HeaderSize)
        {
            Discard(path, "its header is damaged");
            return null;
        }

        if (BinaryPrimitives.ReadUInt64LittleEndian(header[16..]) != content || BinaryPrimitives.ReadSingleLittleEndian(header[12..]) != scale)
        {
            Discard(path, "it holds another picture");
            return null;
        }

        return (width, height, BinaryPrimitives.ReadUInt64LittleEndian(header[24..]), ContentHash.Of(header[..24]));
    }

    // Marks an entry used, so trimming removes the pictures no run has wanted for longest.
    private static void Touch(string path)
    {
        try
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the trimming order suffers.
        }
    }

    private static void Discard(string path, string why)
    {
        Log.Warning($"Sprite cache entry {path} is ignored: {why}; it is drawn again.");
        TryDelete(path);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Written over by the next store, or left for the next trim.
        }
    }

    // Other versions' pictures are never read again; beyond the limit the least recently used go first.
    private void TidyUp(string sprites, long limitBytes)
    {
        try
        {
            foreach (var other in Directory.EnumerateDirectories(sprites))
            {
                if (!string.Equals(Path.GetFileName(other), VersionTag, StringComparison.Ordinal))
                {
                    Directory.Delete(other, recursive: true);
                }
            }

            var entries = new DirectoryInfo(Folder).GetFiles();
            var total = entries.Sum(f => f.Length);
            if (total <= limitBytes)
            {
                return;
            }

            foreach (var old in entries.OrderBy(f => f.LastWriteTimeUtc))
            {
                total -= old.Length;
                TryDelete(old.FullName);
                if (total <= limitBytes)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Sprite cache {sprites} could not be tidied ({e.Message.TrimEnd('.')}).");
        }
    }

    private static string MakeVersionTag()
    {
        var packages = typeof(SpriteDiskCache).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RasterizerPackages")?.Value ?? "unknown";
        return $"{ContentHash.Of(Encoding.UTF8.GetBytes($"{FormatVersion};{packages};own {Vector.VectorRasterizer.Version}")):x16}";
    }
}
