/*
 * Builds the server from the settings in the arguments, then runs it until shutdown and returns 0.
 */
using Match3.ReportServer;
using Match3.ReportServer.Settings;
using Microsoft.AspNetCore.Builder;

ServerSettings settings = ServerSettings.From(args);
WebApplication app;
// Only an InvalidOperationException from the build becomes a message and exit code 2; other
// exceptions, and those from RunAsync, propagate.
try
{
    app = await ReportServerApp.BuildAsync(settings);
}
catch (InvalidOperationException ex)
{
    Console.Error.WriteLine("The report server does not start: " + ex.Message);
    return 2;
}
await using (app)
{
    Console.WriteLine(settings.UsesPostgres ? "Reports go to PostgreSQL." : $"Reports go to {Path.Combine(settings.DataFolder, "reports.db")}.");
    await app.RunAsync();
}
return 0;
