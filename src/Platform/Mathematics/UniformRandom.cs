namespace Platform.Mathematics;

/// <summary>
/// The one uniform generator of the whole game. The game never seeds it; tests and benchmarks
/// may, to replay a game.
/// </summary>
public static class UniformRandom
{
    private static Random _random = new();
    private static readonly bool _resetRegistered = ProcessState.Register(Unseed);

    /// <summary>An int in [min, max): min included, max excluded. Returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float value => (float)_random.NextDouble();

    public static void Seed(int seed) => _random = new Random(seed);

    public static void Unseed() => _random = new Random();
}
