/*
 * Replaces a running server's database file with a directory and expects a posted report to be
 * answered with 503.
 */
using System.Net;
using Match3.ReportServer.Storage;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Storage;

public class StorageFailureTests
{
    [Fact]
    public async Task A_server_that_cannot_store_answers_with_a_failure()
    {
        await using ReportServerHost server = ReportServerHost.Start();
        using HttpClient client = server.Client();
        // Take the database away under the running server: its next commit fails.
        var sqlite = (SqliteReportStore)server.store;
        // Pooled connections could keep the deleted file open and go on writing to it; the
        // directory then stops SQLite from creating a new file there.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.Delete(sqlite.path);
        Directory.CreateDirectory(sqlite.path);

        using HttpResponseMessage response = await SampleReports.PostAsync(client, SampleReports.Report().ToJsonString(), server.accessToken);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
    }
}
