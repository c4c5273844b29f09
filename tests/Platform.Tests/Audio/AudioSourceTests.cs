/*
 * Checks how AudioSource keeps its playing state and position, and which calls it passes on to the
 * sound output. The constructor installs a RecordingAudioOutput before any source exists, and many
 * tests compare its list of calls, in order, with the expected lines. Engine.StepFrames and
 * StepSeconds move the playing position forward. The test framework makes a new instance of the
 * class for each test, so each begins with an empty list.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    private readonly RecordingAudioOutput _output = new();

    public AudioSourceTests()
    {
        AudioOutput.Use(_output);
    }

    private static AudioSource NewSource(string name = "sfx", AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject(name);
        AudioSource source = go.AddComponent<AudioSource>();
        source.playOnAwake = playOnAwake;
        // The clip arrives only after the component was added, so a source made here has nothing
        // to play when it switches on. The play-on-awake test therefore builds its own object.
        source.clip = clip;
        return source;
    }

    [Fact]
    public void A_clip_plays_in_real_time_while_the_game_is_paused_and_stops_by_itself_at_its_end()
    {
        AudioSource source = NewSource(clip: new AudioClip("click", 0.5f));
        Time.timeScale = 0f;

        source.Play();
        Engine.StepFrames(15);
        Assert.True(source.isPlaying);
        Assert.Equal(0.25f, source.time, 3);

        Engine.StepFrames(15);
        // Thirty frames make the full 0.5 s: the source stops, tells the output so and rewinds to
        // 0.
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.Equal(["sfx: play click at 0 vol 1", "sfx: stop"], _output.calls);
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_keeps_playing()
    {
        AudioSource music = NewSource("music", new AudioClip("bgm", 1f));
        music.loop = true;
        music.Play();

        Engine.StepSeconds(2.5f);

        Assert.True(music.isPlaying);
        // 2.5 s of a 1 s clip are two full rounds and a half.
        Assert.Equal(0.5f, music.time, 2);
    }

    [Fact]
    public void Playing_again_restarts_and_a_new_clip_cuts_off_the_old_one()
    {
        AudioSource source = NewSource(clip: new AudioClip("swap", 1f));
        source.Play();
        Engine.StepFrames(30);
        // Restarting sends a second play with no stop before it, whereas assigning another clip
        // while playing sends a stop.
        source.Play();
        Assert.Equal(0f, source.time);

        source.clip = new AudioClip("match", 1f);
        Assert.False(source.isPlaying);
        source.Play();

        Assert.Equal(["sfx: play swap at 0 vol 1", "sfx: play swap at 0 vol 1", "sfx: stop", "sfx: play match at 0 vol 1"], _output.calls);
    }

    [Fact]
    public void Without_a_clip_or_switched_off_nothing_plays()
    {
        AudioSource empty = NewSource();
        empty.Play();
        Assert.False(empty.isPlaying);

        AudioSource source = NewSource(clip: new AudioClip("bgm", 10f));
        source.Play();
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        // Play on an inactive object is ignored, so the list ends with the stop that the
        // deactivation caused.
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Equal(["sfx: play bgm at 0 vol 1", "sfx: stop"], _output.calls);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_switched_on()
    {
        var go = new GameObject("effect");
        // The object is inactive before the component is added, so the clip is already in place
        // when activation starts it.
        go.SetActive(false);
        AudioSource source = go.AddComponent<AudioSource>();
        source.clip = new AudioClip("click", 1f);

        go.SetActive(true);

        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Mute_volume_and_loop_changes_reach_the_output_while_the_time_runs_on()
    {
        AudioSource source = NewSource(clip: new AudioClip("bgm", 10f));
        source.volume = 0.5f; // not playing: nothing to tell yet
        source.mute = true;
        source.Play();
        source.mute = false;
        source.volume = 2f;   // clamped to 1
        source.loop = true;
        // The listener's volume multiplies the source's own: 1 times 0.5 reaches the output as
        // 0.5.
        AudioListener.volume = 0.5f;
        source.Pause();
        Engine.StepFrames(30);
        // Paused frames do not move the position, so only the 30 frames after UnPause count, which
        // gives 0.5 s.
        Assert.Equal(0f, source.time);
        source.UnPause();
        Engine.StepFrames(30);

        Assert.Equal(0.5f, source.time, 3);
        Assert.Equal(
            [
                "sfx: play bgm at 0 vol 0.5 muted",
                "sfx: mute False",
                "sfx: volume 1",
                "sfx: loop True",
                "sfx: volume 0.5",
                "sfx: pause",
                "sfx: resume",
            ],
            _output.calls);
    }

    [Fact]
    public void A_failing_output_is_reported_once_and_the_model_stays_exact()
    {
        _output.fail = true;
        AudioSource source = NewSource(clip: new AudioClip("click", 0.2f));

        source.Play();
        // The output throws on this call as on Play, yet one error line is expected for both, and
        // the source goes on counting its time without the output.
        source.volume = 0.3f;
        Assert.True(source.isPlaying);
        Engine.StepSeconds(0.3f);

        Assert.False(source.isPlaying);
        Assert.Single(Logs.ErrorLines, line => line.Contains("no audio device"));
    }

    [Fact]
    public void A_clip_made_from_samples_knows_its_length()
    {
        // Samples of both channels share the array: 44100 values over 2 channels are 22050 per
        // channel, which at 22050 per second last 1 s.
        AudioClip clip = AudioClip.FromSamples("tone", new float[44100], channels: 2, frequency: 22050);

        Assert.Equal(1f, clip.length, 5);
        Assert.Equal(2, clip.channels);
    }
}
