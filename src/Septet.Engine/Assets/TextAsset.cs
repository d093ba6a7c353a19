namespace Septet.Engine.Assets;

/// <summary>The raw text of an asset file.</summary>
public sealed class TextAsset
{
    public TextAsset(string path, string text)
    {
        Path = path;
        Text = text;
    }

    /// <summary>The asset path it was loaded from ("levels/slideout/3").</summary>
    public string Path { get; }

    public string Text { get; }

    public override string ToString() => Text;
}
