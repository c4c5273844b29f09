/*
 * Tests the way of a scenario into the desktop SDK and back to text. Parse turns JSON into an
 * AdScenario, ApplyTo carries it into the settings, Write turns it into JSON again, and Load takes
 * either a preset's name or a file path. Example is the full scenario shared by the parsing,
 * round-trip and file tests. Input that cannot be used must end in an ArgumentException whose
 * message helps the writer of the scenario find the mistake.
 */
using Platform.Ads;
using Platform.Ads.Desktop;

namespace Platform.Tests.Ads.Desktop;

/// <summary>Scenario files and presets, as a tester writes and names them.</summary>
public sealed class AdScenarioJsonTests
{
    /// <summary>
    /// The comment line and the comma after the banner entry are part of the test, since a strict
    /// JSON reader refuses both. The numbers differ from one setting to the next, so two swapped
    /// fields would show.
    /// </summary>
    private const string Example = """
        {
          // comments and trailing commas are allowed
          "name": "slow pangle first",
          "fillRate": 0.6,
          "latency": { "min": 0.5, "max": 2.5 },
          "networkErrorRate": 0.1,
          "networkError": { "code": 408, "message": "timed out" },
          "errors": {
            "interstitial": { "load": { "code": 40020, "message": "placement is paused" } },
            "banner": { "show": { "code": 5001, "message": "cannot render" } },
          },
          "ecpm": { "min": 800, "max": 1200 },
          "networks": [13, 9, 22],
          "videoSeconds": 8,
          "skipAfterSeconds": 3,
          "seed": 42
        }
        """;

    [Fact]
    public void A_scenario_file_sets_every_setting_of_the_sdk()
    {
        var settings = new DesktopAdSettings();
        AdScenarioJson.Parse(Example).ApplyTo(settings);

        Assert.Equal((0.6, 0.5f, 2.5f, 0.1, 408), (settings.fillRate, settings.loadLatencySeconds, settings.loadLatencyMaxSeconds!.Value, settings.networkErrorRate, settings.networkError.code));
        Assert.Equal(new AdError(40020, "placement is paused"), Assert.Single(settings.loadErrors, e => e.Key == AdFormat.Interstitial).Value);
        // Single without a filter also proves that the interstitial's load error did not end up
        // among the show errors.
        Assert.Equal(5001, Assert.Single(settings.showErrors).Value.code);
        Assert.Equal([13, 9, 22], settings.networkIds);
        Assert.Equal((800, 1200, 8f, 3f, 42), (settings.minEcpm, settings.maxEcpm, settings.videoSeconds, settings.skipAfterSeconds, settings.seed));
    }

    [Fact]
    public void A_fixed_latency_is_a_number_and_a_written_scenario_reads_back_the_same()
    {
        AdScenario fixedLatency = AdScenarioJson.Parse("""{ "latency": 1.5 }""");
        // One number stands for both ends of the range.
        Assert.Equal(new AdLatency(1.5, 1.5), fixedLatency.latency);
        var settings = new DesktopAdSettings();
        fixedLatency.ApplyTo(settings);
        // Equal ends are applied as no maximum at all, whereas the 0.5 to 2.5 of Example sets
        // loadLatencyMaxSeconds to 2.5.
        Assert.Null(settings.loadLatencyMaxSeconds);

        AdScenario read = AdScenarioJson.Parse(Example);
        AdScenario again = AdScenarioJson.Parse(AdScenarioJson.Write(read));
        // Comparing the two texts covers everything Write puts out, nested lists and errors
        // included.
        Assert.Equal(AdScenarioJson.Write(read), AdScenarioJson.Write(again));
        Assert.Equal(read.latency, again.latency);
    }

    /// <summary>
    /// Each row pairs a bad scenario with a word the message must hold: a key in the wrong case, a
    /// rate above 1, ranges whose minimum exceeds their maximum, text in place of a latency, a
    /// video of no length, and an array where an object belongs.
    /// </summary>
    [Theory]
    [InlineData("""{ "fillrate": 0.5 }""", "fillrate")]
    [InlineData("""{ "fillRate": 1.5 }""", "fillRate")]
    [InlineData("""{ "latency": { "min": 2, "max": 1 } }""", "latency")]
    [InlineData("""{ "latency": "fast" }""", "latency")]
    [InlineData("""{ "ecpm": { "min": 10, "max": 5 } }""", "ecpm")]
    [InlineData("""{ "videoSeconds": 0 }""", "videoSeconds")]
    [InlineData("""[1, 2]""", "JSON")]
    public void A_wrong_scenario_is_refused_with_a_message_naming_what_is_wrong(string json, string named)
    {
        var refused = Assert.Throws<ArgumentException>(() => AdScenarioJson.Parse(json));
        Assert.Contains(named, refused.Message);
    }

    /// <summary>
    /// Names match without regard to case, and spaces, hyphens and underscores count as the same.
    /// </summary>
    [Theory]
    [InlineData("no fill", 0.0)]
    [InlineData("No-Fill", 0.0)]
    [InlineData("always_fills", 1.0)]
    [InlineData("flaky network", 0.5)]
    public void Presets_are_found_by_name(string name, double fillRate) =>
        Assert.Equal(fillRate, AdScenarioJson.Load(name).fillRate);

    [Fact]
    public void A_scenario_file_is_read_from_its_path_and_named_after_it_unless_it_names_itself()
    {
        // A folder of its own for each run, deleted in the finally block even when an assertion
        // throws.
        string folder = Directory.CreateTempSubdirectory("scenario").FullName;
        try
        {
            string named = Path.Combine(folder, "named.json"), unnamed = Path.Combine(folder, "quiet-evening.json");
            File.WriteAllText(named, Example);
            File.WriteAllText(unnamed, """{ "fillRate": 0.25 }""");

            Assert.Equal("slow pangle first", AdScenarioJson.Load(named).name);
            // This file holds no name, so quiet-evening.json becomes "quiet-evening", the file
            // name without its extension.
            Assert.Equal(("quiet-evening", 0.25), (AdScenarioJson.Load(unnamed).name, AdScenarioJson.Load(unnamed).fillRate));
            var missing = Assert.Throws<ArgumentException>(() => AdScenarioJson.Load(Path.Combine(folder, "missing.json")));
            Assert.Contains("errors on show", missing.Message); // the presets are listed
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
