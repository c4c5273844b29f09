namespace Platform.Ads.Desktop;

/// <summary>
/// Draws one load request's waterfall from the SDK's seeded random: the request's latency, then
/// each network in order until one fills. Every network fills with the chance that makes the
/// whole waterfall fill at the settings' fill rate; a flaky network errs before it can answer.
/// The request's latency is shared out between the networks it tried.
/// </summary>
internal static class DesktopWaterfall
{
    public static AdWaterfall Run(Random random, DesktopAdSettings settings, int requestNumber, AdFormat format, string placementId)
    {
        double latency = Latency(random, settings);
        int[] networks = settings.networkIds;
        settings.loadErrors.TryGetValue(format, out AdError? forced);
        double fillRate = Math.Clamp(settings.fillRate, 0, 1);
        double networkFill = networks.Length == 0 ? 0 : 1 - Math.Pow(1 - fillRate, 1.0 / networks.Length);
        var answers = new List<(int network, WaterfallResult result, int? ecpm, AdError? error)>();
        AdInfo? winner = null;
        foreach (int network in networks)
        {
            if (forced is not null)
            {
                answers.Add((network, WaterfallResult.Error, null, forced));
                continue;
            }
            if (settings.networkErrorRate > 0 && random.NextDouble() < settings.networkErrorRate)
            {
                answers.Add((network, WaterfallResult.Error, null, settings.networkError));
                continue;
            }
            if (random.NextDouble() >= networkFill)
            {
                answers.Add((network, WaterfallResult.NoFill, null, null));
                continue;
            }
            int low = Math.Min(settings.minEcpm, settings.maxEcpm), high = Math.Max(settings.minEcpm, settings.maxEcpm);
            int ecpm = random.Next(low, high + 1);
            string loadId = $"desktop-{requestNumber:D6}-{random.Next(0x10000):x4}";
            winner = new AdInfo(ecpm, network, DesktopNetworks.NameOf(network), loadId, placementId);
            answers.Add((network, WaterfallResult.Fill, ecpm, null));
            break;
        }

        var steps = new List<WaterfallStep>(answers.Count);
        double[] shares = Shares(random, answers.Count, latency);
        for (int i = 0; i < answers.Count; i++)
        {
            var (network, result, ecpm, error) = answers[i];
            steps.Add(new WaterfallStep(network, DesktopNetworks.NameOf(network), shares[i], result, ecpm, error));
        }
        AdError? failure = winner is not null ? null : forced ?? AllErred(answers) ?? settings.noFillError;
        return new AdWaterfall(requestNumber, format, placementId, latency, steps, winner, failure);
    }

    private static double Latency(Random random, DesktopAdSettings settings)
    {
        double low = Math.Max(0, settings.loadLatencySeconds);
        if (settings.loadLatencyMaxSeconds is not float max || max <= low)
            return low;
        return low + (random.NextDouble() * (max - low));
    }

    /// <summary>Splits the request's latency into one share per network tried, each at least half an even share.</summary>
    private static double[] Shares(Random random, int count, double latency)
    {
        var shares = new double[count];
        double sum = 0;
        for (int i = 0; i < count; i++)
            sum += shares[i] = 0.5 + random.NextDouble();
        for (int i = 0; i < count; i++)
            shares[i] = latency * shares[i] / sum;
        return shares;
    }

    /// <summary>When every network erred, the request fails with the last one's error rather than as a no fill.</summary>
    private static AdError? AllErred(List<(int network, WaterfallResult result, int? ecpm, AdError? error)> answers) =>
        answers.Count > 0 && answers.TrueForAll(a => a.result == WaterfallResult.Error) ? answers[^1].error : null;
}
