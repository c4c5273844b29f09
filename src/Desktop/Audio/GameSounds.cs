using Match3.Content;

namespace Match3.Desktop.Audio;

/// <summary>
/// The game's music and effects, made in code: a cheerful eight-bar loop for the music, a whoosh
/// for a swap, a rising chime for a match and a short tick for buttons and the clock's warning.
/// Each lasts exactly as long as the game settings say its clip does.
/// </summary>
internal static class GameSounds
{
    private const float Beat = 0.5f;
    private const float Eighth = Beat / 2f;
    private const int Rest = -1;
    private const float MusicPeak = 0.6f;

    // Eight eighth notes per bar, in C major pentatonic over C, Am, F, G (twice).
    private static readonly int[][] _melody =
    [
        [72, 76, 79, 76, 74, 76, 72, Rest],
        [69, 72, 76, 72, 74, 72, 69, Rest],
        [65, 69, 72, 69, 72, 74, 76, Rest],
        [74, 71, 67, 71, 74, 79, 76, 74],
        [76, 79, 84, 79, 76, 74, 72, Rest],
        [72, 76, 81, 76, 74, 72, 69, Rest],
        [69, 72, 77, 76, 74, 72, 74, 76],
        [79, 76, 74, 71, 74, Rest, 67, Rest],
    ];

    private static readonly int[] _bassRoots = [48, 45, 41, 43, 48, 45, 41, 43];

    /// <summary>The samples for a sound name of the game settings (the music whole), or null for a name it does not know.</summary>
    public static float[]? Make(string name) => name switch
    {
        GameDataContentNames.Music => Music(),
        GameDataContentNames.Swap => Swap(),
        GameDataContentNames.Match => Match(),
        GameDataContentNames.Click => Click(),
        _ => null,
    };

    /// <summary>The music whole, as the tests compare its stream with; the game plays <see cref="StreamedMusic"/>.</summary>
    public static float[] Music()
    {
        var synth = new Synth(GameDataContentNames.MusicLength);
        WriteMusic(synth);
        synth.Normalize(MusicPeak);
        return synth.samples;
    }

    /// <summary>The music as the game plays it: rendered a block at a time, looping without a gap.</summary>
    public static LoopedMusic StreamedMusic()
    {
        var score = new Score(GameDataContentNames.MusicLength);
        WriteMusic(score);
        return new LoopedMusic(score, MusicPeak);
    }

    // The order of the calls is part of the music: the notes are summed in it, and the hi-hats take
    // their noise from one generator in turn.
    private static void WriteMusic(ISynth synth)
    {
        float barLength = 4 * Beat;
        for (int bar = 0; bar < _melody.Length; bar++)
        {
            float barStart = bar * barLength;
            for (int step = 0; step < 8; step++)
            {
                int note = _melody[bar][step];
                if (note != Rest)
                {
                    float hz = Synth.NoteFrequency(note);
                    synth.Tone(barStart + step * Eighth, Eighth * 0.95f, hz, hz, 0.22f, Synth.Wave.Square, decay: 5f);
                    synth.Tone(barStart + step * Eighth, Eighth * 0.95f, hz * 2f, hz * 2f, 0.05f, Synth.Wave.Sine, decay: 8f);
                }
                // Hi-hat on the off-beats.
                if (step % 2 == 1)
                    synth.Noise(barStart + step * Eighth, 0.04f, 0.10f, decay: 90f);
            }
            for (int beat = 0; beat < 4; beat++)
            {
                int note = _bassRoots[bar] + (beat % 2 == 0 ? 0 : 7);
                float hz = Synth.NoteFrequency(note);
                synth.Tone(barStart + beat * Beat, Beat * 0.9f, hz, hz, 0.35f, Synth.Wave.Triangle, decay: 2.5f);
                // Kick on beats one and three.
                if (beat % 2 == 0)
                    synth.Tone(barStart + beat * Beat, 0.12f, 130f, 45f, 0.5f, Synth.Wave.Sine, decay: 18f);
            }
        }
    }

    public static float[] Swap()
    {
        var synth = new Synth(GameDataContentNames.SwapLength);
        synth.Tone(0f, synth.seconds, 420f, 1300f, 0.6f, Synth.Wave.Sine, decay: 10f, attack: 0.02f);
        synth.Noise(0f, synth.seconds, 0.25f, decay: 12f);
        synth.Normalize(0.55f);
        return synth.samples;
    }

    public static float[] Match()
    {
        var synth = new Synth(GameDataContentNames.MatchLength);
        int[] notes = [88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.07f;
            float hz = Synth.NoteFrequency(notes[i]);
            synth.Tone(start, synth.seconds - start, hz, hz, 0.5f, Synth.Wave.Sine, decay: 9f);
            synth.Tone(start, synth.seconds - start, hz * 2f, hz * 2f, 0.15f, Synth.Wave.Sine, decay: 14f);
        }
        synth.Normalize(0.6f);
        return synth.samples;
    }

    public static float[] Click()
    {
        var synth = new Synth(GameDataContentNames.ClickLength);
        synth.Tone(0f, synth.seconds, 1600f, 1100f, 0.6f, Synth.Wave.Square, decay: 60f, attack: 0.001f);
        synth.Noise(0f, 0.02f, 0.4f, decay: 200f);
        synth.Normalize(0.5f);
        return synth.samples;
    }
}
