namespace Match3.ReportServer.Testing;

/// <summary>
/// The outside parts that the test script starts and names in the environment: a throwaway
/// PostgreSQL cluster and a headless chromium. Without them their tests are skipped, except on
/// CI (CI=true), where they must run and so fail instead.
/// </summary>
public static class TestServices
{
    public const string PostgresVariable = "MATCH3_TEST_POSTGRES";
    public const string ChromiumVariable = "MATCH3_TEST_CHROMIUM";

    public static bool isCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The admin connection string of the test cluster; skips (or on CI fails) the test without one.</summary>
    public static string RequirePostgres() => Require(PostgresVariable, "PostgreSQL cluster");

    /// <summary>The path of the headless browser, from the setting or else PATH; skips (or on CI fails) the test without one.</summary>
    public static string RequireChromium()
    {
        string path = Environment.GetEnvironmentVariable(ChromiumVariable) is { Length: > 0 } set ? set : OnPath("chromium") ?? OnPath("chromium-browser") ?? Require(ChromiumVariable, "chromium");
        if (!File.Exists(path))
            Fail($"{ChromiumVariable} names {path}, which does not exist.");
        return path;
    }

    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);

    private static string Require(string variable, string what)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(value))
            return value;
        string why = $"{variable} is not set: no {what} for this test (bash scripts/test.sh starts one).";
        if (isCi)
            Assert.Fail("This test must run on CI, but " + why);
        Skip.If(true, why);
        return string.Empty;
    }

    private static void Fail(string why)
    {
        if (isCi)
            Assert.Fail(why);
        Skip.If(true, why);
    }
}
