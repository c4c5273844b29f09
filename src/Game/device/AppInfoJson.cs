using System.Text.Json.Serialization;

namespace Match3.Device;

/// <summary>Reads the app information's fields by their exact names, with code made at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AppInfoRes))]
internal sealed partial class AppInfoJson : JsonSerializerContext;
