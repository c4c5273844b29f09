using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Match3.ReportServer.Reports;

namespace Match3.ReportServer.Endpoints;

/// <summary>
/// The answers' JSON, written by generated code: keys as the records name them, and text such
/// as "添加成功！" as it is rather than escaped (the game reads either; this is what it always got).
/// </summary>
[JsonSerializable(typeof(Envelope<NoResult>))]
[JsonSerializable(typeof(Envelope<DeviceFigures>))]
[JsonSerializable(typeof(OperatorOverview))]
public sealed partial class ReportJson : JsonSerializerContext
{
    public static ReportJson Answers { get; } = new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
