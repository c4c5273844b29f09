namespace Match3.Desktop.Audio;

/// <summary>
/// What a piece is written with: tones and noise bursts, each from a start for a length in seconds.
/// The <see cref="Synth"/> mixes them into a buffer at once; a <see cref="Score"/> keeps them, so that
/// the piece can be rendered a block at a time.
/// </summary>
internal interface ISynth
{
    /// <summary>A tone gliding from one frequency to another, with a short attack and an exponential decay.</summary>
    void Tone(float start, float length, float fromHz, float toHz, float volume, Synth.Wave wave = Synth.Wave.Sine,
        float decay = Synth.ToneDecay, float attack = Synth.ToneAttack);

    /// <summary>A burst of noise, brightened by differencing so it reads as a tick or a hiss.</summary>
    void Noise(float start, float length, float volume, float decay = Synth.NoiseDecay, float attack = Synth.NoiseAttack);
}
