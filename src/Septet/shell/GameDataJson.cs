using System.Text.Json.Serialization;

namespace Septet.Shell;

/// <summary>The record's writer, generated at build time: no reflection-emitted serializer at start-up.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(GameData))]
internal sealed partial class GameDataJson : JsonSerializerContext
{
}
