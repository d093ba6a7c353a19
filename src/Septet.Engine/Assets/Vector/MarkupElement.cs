namespace Septet.Engine.Assets.Vector;

/// <summary>One element of a picture file: its name, attributes and child elements.</summary>
internal sealed class MarkupElement(string name)
{
    public string Name { get; } = name;

    public Dictionary<string, string> Attributes { get; } = new(StringComparer.Ordinal);

    public List<MarkupElement> Children { get; } = [];

    public string? this[string attribute] => Attributes.GetValueOrDefault(attribute);
}
