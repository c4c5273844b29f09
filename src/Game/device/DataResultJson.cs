using System.Text.Json.Serialization;

namespace Match3.Device;

/// <summary>Reads the report server's answer by its fields' exact names, with code made at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(DataResult))]
internal sealed partial class DataResultJson : JsonSerializerContext;
