/*
 * Tests music, the shared effect source and one-shot effect instances through the static
 * SoundController calls, reading the resulting audio sources. Fades advance in steps of 0.1 s of
 * real time, so the tests step six frames at a time and compare the sampled volumes with a full
 * expected curve. Most tests need LoadPlayingScene first, since it brings the controller, the
 * clips and the first music.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Sound;

/// <summary>Music fades in real time, the shared effect source, one-shot effects and mute.</summary>
public sealed class SoundTests : PlayingSceneTest
{
    // A 0.1 s real-time wait ends on the sixth frame of 1/60 s.
    private const int FramesPerFadeStep = 6;

    /// <summary>
    /// Five seconds outlasts the stretch each test plays it for, so a source that stops or vanishes
    /// did not simply reach the end of its clip.
    /// </summary>
    private static readonly AudioClip _long = new("long", 5f);

    [Fact]
    public void The_first_music_fades_in_over_a_second_of_real_time_while_the_game_is_paused()
    {
        // Set before the load, so that the fade both starts and runs with game time stopped.
        Time.timeScale = 0f;
        LoadPlayingScene();

        List<float> volumes = SampleMusicVolume(steps: 11);

        Assert.Equal([0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f], volumes, new Near());
        Assert.Equal(0f, Time.time); // no game time passed
        Assert.True(sound.musicSource!.isPlaying);
    }

    [Fact]
    public void A_new_track_fades_the_old_one_out_and_itself_in_at_the_given_volume()
    {
        LoadPlayingScene();
        // Lets the opening one-second fade finish, so the next curve starts from the full volume
        // of 1.
        Run(2f);
        var next = new AudioClip("next", 30f);

        SoundController.PlayMusic(next, 0.5f);
        // Twenty steps of 0.1 s: ten lower the old track by 0.1 each, then ten raise the new one
        // by 0.05 each up to 0.5.
        List<float> volumes = SampleMusicVolume(steps: 21);

        Assert.Equal([1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.35f, 0.4f, 0.45f, 0.5f], volumes, new Near());
        Assert.Same(next, sound.musicSource!.clip);
        Assert.True(sound.musicSource.isPlaying);
    }

    [Fact]
    public void Asking_for_the_music_that_plays_changes_nothing()
    {
        LoadPlayingScene();
        Run(2f);
        AudioSource music = sound.musicSource!;
        float playedFor = music.time;

        // The clip is the one already playing, so the 0.3 is ignored too and the volume stays at
        // 1.
        SoundController.PlayMusic(GameData.GetAudioClip("bgm"), 0.3f);
        Run(0.5f);

        Assert.Equal(1f, music.volume);
        Assert.True(music.time > playedFor); // not restarted
    }

    [Fact]
    public void Shared_effects_cut_each_other_off_while_effect_instances_overlap()
    {
        LoadPlayingScene();
        AudioClip swap = GameData.GetAudioClip("swap")!, match = GameData.GetAudioClip("match")!;

        SoundController.PlaySfx(swap);
        SoundController.PlaySfx(match);
        // Each call returns a source of its own, which is why these two can sound together while
        // the shared source keeps only its latest clip.
        AudioSource first = SoundController.PlaySfxInstance(swap);
        AudioSource second = SoundController.PlaySfxInstance(match);
        Engine.Step(Frame);

        Assert.Same(match, sound.sfxSource!.clip);
        Assert.True(sound.sfxSource.isPlaying);
        Assert.NotSame(first, second);
        Assert.True(first.isPlaying && second.isPlaying);
        Assert.Equal((swap, match), (first.clip, second.clip));
    }

    [Fact]
    public void Mute_silences_every_way_of_playing_and_running_effects_until_it_is_lifted()
    {
        LoadPlayingScene();
        // Started before the mute, to show that muting reaches effects already running as well as
        // those started later.
        AudioSource running = SoundController.PlaySfxInstance(_long);

        SoundController.Mute(true);
        SoundController.PlaySfx(_long);
        AudioSource muted = SoundController.PlaySfxInstance(_long);
        SoundController.PlayMusic(new AudioClip("next", 30f), 1f);
        Engine.Step(Frame);

        Assert.True(sound.musicSource!.mute);
        Assert.True(sound.sfxSource!.mute);
        Assert.True(muted.mute);
        Assert.True(running.mute);
        Assert.True(running.isPlaying); // muted, not stopped

        SoundController.Mute(false);
        SoundController.PlaySfx(_long);
        AudioSource audible = SoundController.PlaySfxInstance(_long);
        Engine.Step(Frame);

        Assert.False(sound.sfxSource.mute);
        Assert.False(audible.mute);
        Assert.False(sound.musicSource.mute);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0.2f)]
    public void An_effect_instance_removes_itself_half_a_second_after_its_sound_is_over(float? clipLength)
    {
        LoadPlayingScene();
        AudioClip? clip = clipLength is float length ? new AudioClip("short", length) : null;
        // A missing clip counts as zero length, giving 0.5 s; the 0.2 s clip gives 0.7 s.
        float lifetime = (clipLength ?? 0f) + 0.5f;

        GameObject effect = SoundController.PlaySfxInstance(clip).gameObject;
        // Stops two frames short of the lifetime, and the later run ends two frames past it, so
        // the removal is pinned to a window of four frames.
        Run(lifetime - 2 * Frame);
        Assert.True(effect.IsAlive());

        Run(4 * Frame);
        Assert.False(effect.IsAlive());

        // The next effect takes the removed object again: it plays its own clip and removes itself as the first did.
        Engine.Step(Frame);
        AudioSource next = SoundController.PlaySfxInstance(clip, 0.5f);
        Assert.Same(effect, next.gameObject);
        Assert.True(next.gameObject.IsAlive());
        // Without a clip nothing plays, yet the object still lives out its half second.
        Assert.Equal(clip is not null, next.isPlaying);
        Assert.Equal(0.5f, next.volume);
        Run(lifetime - 2 * Frame);
        Assert.True(next.gameObject.IsAlive());
        Run(4 * Frame);
        Assert.False(next.gameObject.IsAlive());
    }

    [Fact]
    public void A_fade_out_lowers_a_playing_source_over_a_second_and_stops_it_without_restoring_its_volume()
    {
        LoadPlayingScene();
        AudioSource source = SoundController.PlaySfxInstance(_long, 0.8f);
        // Has no clip and so never plays, which makes it the case that FadeOut must leave
        // untouched.
        AudioSource silent = SoundController.PlaySfxInstance(null, 0.6f);

        SoundController.FadeOut(source);
        SoundController.FadeOut(silent);
        var volumes = new List<float> { source.volume };
        for (int step = 1; step <= 10; step++)
        {
            Engine.StepFrames(FramesPerFadeStep, Frame);
            volumes.Add(source.volume);
        }

        // Each step takes a tenth of the starting volume, 0.8 / 10 = 0.08. After nine steps 0.08
        // is left; the tenth stops the source and leaves the volume there, hence the repeated last
        // value.
        Assert.Equal([0.8f, 0.72f, 0.64f, 0.56f, 0.48f, 0.4f, 0.32f, 0.24f, 0.16f, 0.08f, 0.08f], volumes, new Near());
        Assert.False(source.isPlaying);
        Assert.Equal(0.6f, silent.volume); // a source that was not playing is left alone
    }

    [Fact]
    public void Missing_clips_play_nothing_and_a_missing_effect_template_reaches_the_caller()
    {
        LoadPlayingScene();
        SoundController.PlaySfx(GameData.GetAudioClip("no such sound"));
        Assert.False(sound.sfxSource!.isPlaying);

        // A bare controller: no music set yet, and no templates registered.
        Engine.Reset();
        UseClosedReportServer();
        SoundController bare = new GameObject("Sound").AddComponent<SoundController>();
        SoundController.PlayMusic(null, 1f);
        // Ten frames reach past one six-frame fade step, so music wrongly started by the null clip
        // would have had time to show.
        Engine.StepFrames(10, Frame);
        Assert.False(bare.musicSource!.isPlaying);
        Assert.Throws<InvalidOperationException>(() => SoundController.PlaySfxInstance(_long));
    }

    /// <summary>
    /// The first sample is taken before any frame runs, so steps counts samples and not waits: 11
    /// samples span ten waits, or 60 frames. Call it straight after the change being measured, or
    /// the curve shifts.
    /// </summary>
    private static List<float> SampleMusicVolume(int steps)
    {
        var volumes = new List<float> { sound.musicSource!.volume };
        for (int step = 1; step < steps; step++)
        {
            Engine.StepFrames(FramesPerFadeStep, Frame);
            volumes.Add(sound.musicSource.volume);
        }
        return volumes;
    }

    /// <summary>
    /// Compares volumes within 0.0001, because a fade built from repeated float steps need not land
    /// exactly on values such as 0.3.
    /// </summary>
    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant is the simple way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
