using BenchmarkDotNet.Attributes;
using Match3.Desktop.Audio;

namespace Match3.Bench.Audio;

/// <summary>
/// What the streamed music costs: one block of the size raylib plays (a thirtieth of a second),
/// rendered on from the last as the loop thread does each time raylib has played one, the same after
/// a seek (which steps the notes it falls in from their start), and the music made at the device's
/// opening (the score, and the loop rendered through once for its loudest sample).
/// </summary>
[MemoryDiagnoser]
public class MusicStreamBenchmark
{
    private readonly short[] _block = new short[Synth.SampleRate / 30];
    private LoopedMusic _music = null!;
    private int _seeks;

    [GlobalSetup]
    public void Setup() => _music = GameSounds.StreamedMusic();

    [Benchmark(Description = "One block of 1470 samples, on from the last")]
    public short NextBlock()
    {
        _music.Read(_block);
        return _block[^1];
    }

    // Seeks to times spread over the loop, each into the middle of notes.
    [Benchmark(Description = "One block of 1470 samples after a seek")]
    public short BlockAfterSeek()
    {
        _seeks = (_seeks + 7919) % 640;
        _music.Seek(_seeks * (_music.length / 640) + 4000);
        _music.Read(_block);
        return _block[^1];
    }

    [Benchmark(Description = "The music made at the device's opening")]
    public int Load() => GameSounds.StreamedMusic().length;
}
