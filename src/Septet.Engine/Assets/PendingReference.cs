namespace Septet.Engine.Assets;

/// <summary>A { "ref": ... } waiting until every object of the document exists.</summary>
internal sealed record PendingReference(string Path, Type FieldType, string JsonPath, Action<object?> Assign);
