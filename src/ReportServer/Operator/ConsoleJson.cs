using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Match3.ReportServer.Operator;

/// <summary>The console's answers, written by generated code, texts such as Chinese names as they are.</summary>
[JsonSerializable(typeof(FiguresAnswer))]
[JsonSerializable(typeof(Page<DeviceLine>))]
[JsonSerializable(typeof(Page<ReportLine>))]
[JsonSerializable(typeof(DeviceAnswer))]
[JsonSerializable(typeof(string[]))]
public sealed partial class ConsoleJson : JsonSerializerContext
{
    public static ConsoleJson Answers { get; } = new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
