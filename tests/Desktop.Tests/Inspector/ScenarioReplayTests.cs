using Match3.Desktop.Tests.Support;

namespace Match3.Desktop.Tests.Inspector;

/// <summary>The program run twice on one scenario file with a seed: the desktop ad SDK serves the same ads in the same order.</summary>
public sealed class ScenarioReplayTests(WindowFixture fixture) : WindowTest(fixture)
{
    private const string Scenario = """
        { "name": "replayed", "fillRate": 0.4, "latency": 0.2, "seed": 42, "networks": [9, 13, 22], "ecpm": { "min": 500, "max": 900 } }
        """;

    [SkippableFact]
    public void A_scenario_file_with_a_seed_gives_the_same_ad_events_in_two_runs()
    {
        DisplayServer.Require();
        string folder = Directory.CreateTempSubdirectory("match3-scenario-").FullName;
        try
        {
            string file = Path.Combine(folder, "replayed.json");
            File.WriteAllText(file, Scenario);

            string[] first = AdEvents(folder, "first", file), second = AdEvents(folder, "second", file);

            Assert.Contains("Ad scenario: replayed", first);
            Assert.True(first.Count(l => l.StartsWith("Ad waterfall", StringComparison.Ordinal)) >= 2, "the run made fewer than two load requests:\n" + string.Join('\n', first));
            // Both ran for the same number of frames; a slower run may have got one request fewer.
            int common = Math.Min(first.Length, second.Length);
            Assert.True(common >= 4, "too few ad events to compare:\n" + string.Join('\n', first));
            Assert.Equal(first[..common], second[..common]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The scenario line, the waterfalls and the ad units' load outcomes of one run, in order.</summary>
    private static string[] AdEvents(string folder, string run, string scenario)
    {
        string data = Path.Combine(folder, run);
        Directory.CreateDirectory(data);
        using var program = new ProgramProcess(data, "--silent", "--ad-scenario", scenario, "--frames", "600");
        int exit = program.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exit == 0, $"The program ended with {exit}:\n{program.Transcript}");
        return [.. program.output.Where(l => l.StartsWith("Ad ", StringComparison.Ordinal) || (l.StartsWith("ToBid ", StringComparison.Ordinal) && l.Contains(" OnAd", StringComparison.Ordinal)))];
    }
}
