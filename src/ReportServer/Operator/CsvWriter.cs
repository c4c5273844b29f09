using System.Text;

namespace Match3.ReportServer.Operator;

/// <summary>
/// Tables as CSV for a spreadsheet: UTF-8 with its mark (so a spreadsheet reads Chinese texts
/// right), a header row, values as stored but quoted where needed, and a value that begins like a
/// formula (=, +, -, @, a tab or a carriage return) prefixed with an apostrophe so that it is shown
/// rather than run. Rows go out as they are written.
/// </summary>
public sealed class CsvWriter(Stream output) : IAsyncDisposable
{
    private readonly StreamWriter _writer = new(output, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true), 16 * 1024, leaveOpen: true) { NewLine = "\r\n" };
    private int _rowsSinceFlush;

    public async Task RowAsync(params string[] fields)
    {
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0)
                _writer.Write(',');
            _writer.Write(Field(fields[i]));
        }
        _writer.WriteLine();
        if (++_rowsSinceFlush >= 1000)
        {
            _rowsSinceFlush = 0;
            await _writer.FlushAsync();
        }
    }

    public static string Field(string value)
    {
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r')
            value = "'" + value;
        return value.AsSpan().IndexOfAny(",\"\r\n") >= 0 ? "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : value;
    }

    public async ValueTask DisposeAsync()
    {
        await _writer.FlushAsync();
        await _writer.DisposeAsync();
    }
}
