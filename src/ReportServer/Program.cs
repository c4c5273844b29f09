using Match3.ReportServer;
using Match3.ReportServer.Settings;

ServerSettings settings = ServerSettings.From(args);
try
{
    await using var app = await ReportServerApp.BuildAsync(settings);
    Console.WriteLine(settings.UsesPostgres ? "Reports go to PostgreSQL." : $"Reports go to {Path.Combine(settings.DataFolder, "reports.db")}.");
    await app.RunAsync();
    return 0;
}
catch (InvalidOperationException ex)
{
    Console.Error.WriteLine("The report server does not start: " + ex.Message);
    return 2;
}
