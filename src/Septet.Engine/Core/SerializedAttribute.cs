namespace Septet.Engine.Core;

/// <summary>Marks a non-public field that prefab and scene documents may set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute : Attribute
{
}
