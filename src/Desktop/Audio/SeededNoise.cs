namespace Match3.Desktop.Audio;

/// <summary>
/// The numbers <see cref="Random.NextDouble"/> draws from a seeded <see cref="Random"/> (its
/// subtractive generator, which .NET keeps for every seeded instance so that a seed always gives the
/// same sequence), with what <see cref="Random"/> cannot do: go back to the start without a new
/// object, and say how many numbers it drew. The streamed music moves its noise with it.
/// </summary>
internal sealed class SeededNoise
{
    private const int Modulus = int.MaxValue;
    private const int SeedBase = 161803398;

    private readonly int _seed;
    private readonly int[] _state = new int[56];
    private int _next;
    private int _nextFar;

    public SeededNoise(int seed)
    {
        _seed = seed;
        Restart();
    }

    /// <summary>How many numbers were drawn since the start.</summary>
    public long drawn { get; private set; }

    /// <summary>A number from 0 (included) to 1 (excluded), the next of the sequence.</summary>
    public double NextDouble()
    {
        if (++_next >= 56)
            _next = 1;
        if (++_nextFar >= 56)
            _nextFar = 1;
        int value = _state[_next] - _state[_nextFar];
        if (value == Modulus)
            value--;
        if (value < 0)
            value += Modulus;
        _state[_next] = value;
        drawn++;
        return value * (1.0 / Modulus);
    }

    /// <summary>Makes the next number drawn the one at <paramref name="index"/> of the sequence.</summary>
    public void MoveTo(long index)
    {
        if (index < drawn)
            Restart();
        while (drawn < index)
            NextDouble();
    }

    private void Restart()
    {
        int value = SeedBase - (_seed == int.MinValue ? int.MaxValue : Math.Abs(_seed));
        _state[55] = value;
        int previous = 1;
        for (int i = 1; i < 55; i++)
        {
            int at = 21 * i % 55;
            _state[at] = previous;
            previous = value - previous;
            if (previous < 0)
                previous += Modulus;
            value = _state[at];
        }
        for (int round = 1; round < 5; round++)
        {
            for (int i = 1; i < 56; i++)
            {
                _state[i] -= _state[1 + (i + 30) % 55];
                if (_state[i] < 0)
                    _state[i] += Modulus;
            }
        }
        _next = 0;
        _nextFar = 21;
        drawn = 0;
    }
}
