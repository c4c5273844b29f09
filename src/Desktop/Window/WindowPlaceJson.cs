using System.Text.Json.Serialization;

namespace Match3.Desktop.Window;

/// <summary>The window place's JSON, made when the program is built.</summary>
[JsonSerializable(typeof(WindowPlace))]
internal sealed partial class WindowPlaceJson : JsonSerializerContext;
