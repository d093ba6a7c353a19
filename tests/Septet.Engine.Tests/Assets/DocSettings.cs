namespace Septet.Engine.Tests.Assets;

/// <summary>Plain nested data set from a JSON object.</summary>
public sealed class DocSettings
{
    public int Count;

    public string Label { get; set; } = "";
}
