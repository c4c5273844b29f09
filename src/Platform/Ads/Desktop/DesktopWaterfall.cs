namespace Platform.Ads.Desktop;

/// <summary>
/// Draws one load request's waterfall from the SDK's seeded random: the request's latency, whether
/// it fills (at the settings' fill rate) and, if so, which network of the waterfall fills it (each
/// as likely); the networks before it answer no fill. A flaky network errs before it can answer,
/// the one that would have filled too. The request's latency is shared out between the networks it tried.
/// </summary>
internal static class DesktopWaterfall
{
    public static AdWaterfall Run(Random random, DesktopAdSettings settings, int requestNumber, AdFormat format, string placementId)
    {
        double latency = Latency(random, settings);
        int[] networks = settings.networkIds;
        settings.loadErrors.TryGetValue(format, out AdError? forced);
        bool fills = forced is null && networks.Length > 0 && random.NextDouble() < Math.Clamp(settings.fillRate, 0, 1);
        int fillsAt = fills ? random.Next(networks.Length) : -1;
        var answers = new List<(int network, WaterfallResult result, int? ecpm, AdError? error)>();
        AdInfo? winner = null;
        for (int i = 0; i < networks.Length; i++)
        {
            int network = networks[i];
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
            if (i != fillsAt)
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
