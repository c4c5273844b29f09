namespace Platform.Ads.Desktop;

/// <summary>The scenarios shipped with the program, by name: the situations a tester meets most. Each read gives a fresh copy.</summary>
public static class AdScenarioPresets
{
    public static AdScenario alwaysFills => new() { name = "always fills", fillRate = 1.0, latency = new(0.5, 0.5) };

    public static AdScenario noFill => new() { name = "no fill", fillRate = 0.0, latency = new(0.5, 0.5) };

    public static AdScenario slowNetwork => new() { name = "slow network", fillRate = 1.0, latency = new(4.0, 8.0) };

    /// <summary>Half the requests fill, a fifth of the networks time out, the latency swings.</summary>
    public static AdScenario flakyNetwork => new()
    {
        name = "flaky network",
        fillRate = 0.5,
        latency = new(0.2, 3.0),
        networkErrorRate = 0.2,
        networkError = new ScenarioError(408, "the network did not answer in time"),
    };

    /// <summary>Every ad loads, and every show fails: the ad cannot be rendered.</summary>
    public static AdScenario errorsOnShow => new()
    {
        name = "errors on show",
        fillRate = 1.0,
        latency = new(0.5, 0.5),
        errors = new ScenarioErrors
        {
            rewardedVideo = new FormatErrors(show: ShowError),
            interstitial = new FormatErrors(show: ShowError),
            banner = new FormatErrors(show: ShowError),
        },
    };

    /// <summary>Fresh copies of every preset, in the order they are offered.</summary>
    public static IReadOnlyList<AdScenario> all => [alwaysFills, noFill, slowNetwork, flakyNetwork, errorsOnShow];

    public static IEnumerable<string> names => all.Select(s => s.name);

    /// <summary>The preset named <paramref name="name"/> (case and dashes or underscores for spaces allowed), or null.</summary>
    public static AdScenario? Find(string name)
    {
        string wanted = name.Trim().Replace('-', ' ').Replace('_', ' ');
        return all.FirstOrDefault(s => string.Equals(s.name, wanted, StringComparison.OrdinalIgnoreCase));
    }

    private static ScenarioError ShowError => new(5001, "the ad could not be rendered");
}
