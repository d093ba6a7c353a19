namespace Septet.Engine.Tests.Assets;

/// <summary>A throwaway asset root for fixture documents.</summary>
internal sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Outer = Path.Combine(Path.GetTempPath(), "septet-assets-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Outer, "assets");
        Directory.CreateDirectory(Root);
    }

    /// <summary>The folder holding the root, for files that must lie outside it.</summary>
    public string Outer { get; }

    public string Root { get; }

    public TempAssets Write(string relativeFile, string text)
    {
        var full = Path.Combine(Root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Outer, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
