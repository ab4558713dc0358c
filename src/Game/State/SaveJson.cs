using System.Text.Json.Serialization;

namespace CardRelay.Game;

/// <summary>The save record's JSON writer, made at build time so a natively compiled game writes it too.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(UsePlayer))]
internal sealed partial class SaveJson : JsonSerializerContext;
