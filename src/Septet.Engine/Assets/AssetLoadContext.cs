using System.Text.Json;

namespace Septet.Engine.Assets;

/// <summary>What a loader gets: the asset's path, its file, and helpers to read it and report problems.</summary>
public sealed class AssetLoadContext
{
    internal AssetLoadContext(AssetDatabase database, string path, string extension, string filePath)
    {
        Database = database;
        Path = path;
        Extension = extension;
        FilePath = filePath;
    }

    public AssetDatabase Database { get; }

    /// <summary>The asset path as asked for ("sprites/bottle").</summary>
    public string Path { get; }

    /// <summary>The extension the loader was registered with (".svg").</summary>
    public string Extension { get; }

    /// <summary>The file relative to the asset root, for messages ("sprites/bottle.svg").</summary>
    public string FileName => Path + Extension;

    /// <summary>The file's real location on disk.</summary>
    public string FilePath { get; }

    public string ReadAllText() => File.ReadAllText(FilePath);

    public byte[] ReadAllBytes() => File.ReadAllBytes(FilePath);

    public Stream OpenRead() => File.OpenRead(FilePath);

    /// <summary>Parses the file as JSON; a malformed file is an error naming the line and position.</summary>
    public JsonDocument ParseJson() => Json.Parse(FileName, ReadAllText());

    /// <summary>
    /// Reads the whole file into a <typeparamref name="T"/> with the rules of prefab fields (public and
    /// [Serialized] members by name, strict about unknown members and wrong kinds of value).
    /// </summary>
    public T Deserialize<T>()
    {
        using var document = ParseJson();
        var reader = new ValueReader(Database, FileName);
        object? result = null;
        reader.Read(document.RootElement, typeof(T), "$", v => result = v);
        if (reader.Pending.Count > 0)
        {
            throw Error("references to objects belong in prefab and scene documents", reader.Pending[0].JsonPath);
        }

        return (T)result!;
    }

    /// <summary>Loads another asset this one depends on (cached like any other load).</summary>
    public T Load<T>(string path)
        where T : class => Database.Load<T>(path);

    /// <summary>An error about this file, to throw.</summary>
    public AssetException Error(string problem, string? jsonPath = null, Exception? inner = null) =>
        new(FileName, jsonPath, problem, inner);
}
