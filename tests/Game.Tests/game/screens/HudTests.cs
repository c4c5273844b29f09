/*
 * Calls the static update methods of UIController and reads the labels, animator triggers and
 * sounds they leave behind. No game is started; the values are passed in directly, which allows
 * odd ones such as a negative gain or a time over an hour. A pulse shows as a trigger that stays
 * set until it is reset, so a test that looks for a second pulse clears the first. The warning
 * also depends on game time, which the tests move in quarter-second steps.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Screens;

/// <summary>The texts of the heads-up display, their pulses and the low-time warning.</summary>
public sealed class HudTests : PlayingSceneTest
{
    // Quarter-second frames keep every game time exact, so "more than a second" is tested at its edge.
    private const float QuarterFrame = 0.25f;

    public HudTests()
    {
        SceneManager.LoadScene(PlayingScene.Name);
        // Eight frames of 0.25 s, two seconds in all, let the scene start.
        Engine.StepFrames(8, QuarterFrame);
    }

    /// <summary>
    /// The gain is divided by the multiplier as whole numbers: 30 / 3 = 10, and 13 / 2 = 6 with the
    /// rest dropped. A multiplier of 0 counts as 1, so nothing is divided by zero. The plus sign is
    /// put in front whatever the sign, which is why -40 / 2 reads "+-20".
    /// </summary>
    [Theory]
    [InlineData(30, 3, "+10", " x3")]
    [InlineData(7, 1, "+7", "")]
    [InlineData(7, 0, "+7", "")]
    [InlineData(13, 2, "+6", " x2")]
    [InlineData(-40, 2, "+-20", " x2")]
    public void The_last_gain_shows_points_per_step_and_the_multiplier_from_two_on(int comboScore, int multiplier, string points, string times)
    {
        Animator pulse = AnimatorOf(ui.comboScoreText!);

        UIController.UpdateComboScore(comboScore, multiplier);

        Assert.Equal((points, times), (ui.comboScoreText!.text, ui.comboMultiplierText!.text));
        Assert.True(pulse.IsTriggerSet(UIController.PulseTrigger));
    }

    /// <summary>
    /// Rounding to the millisecond comes first, then the rest is cut off: 59.9996 becomes 60.000
    /// and reads 01:00, while 29.9 stays 29.900 and reads 00:29. 3725 s is 1 h 2 min 5 s, and the
    /// hour is left out.
    /// </summary>
    [Theory]
    [InlineData(120f, "02:00")]
    [InlineData(29.9f, "00:29")]
    [InlineData(65.4f, "01:05")]
    [InlineData(0f, "00:00")]
    [InlineData(59.9996f, "01:00")]
    [InlineData(3725f, "02:05")]
    public void The_clock_reads_minutes_and_seconds_to_the_nearest_millisecond_without_hours(float timeLeft, string shown)
    {
        UIController.UpdateTimeLeft(timeLeft);

        Assert.Equal(shown, ui.timeLeftText!.text);
    }

    [Fact]
    public void Score_goal_high_score_and_message_lines_read_as_the_game_writes_them()
    {
        // The score's animator sits on the label's parent, so AnimatorOf, which looks on the label
        // itself, does not serve here.
        Animator scorePulse = ui.scoreText!.transform.parent!.gameObject.GetComponent<Animator>()!;

        UIController.UpdateScore(1234567);
        UIController.UpdateGoalScore(4875);
        UIController.UpdateHighScore(98765);
        UIController.ShowMsg("Great!");

        Assert.Equal(("1234567", "/4875", "High Score: 98765", "Great!"),
            (ui.scoreText.text, ui.goalScoreText!.text, ui.highscoreText!.text, ui.msgText!.text));
        Assert.True(scorePulse.IsTriggerSet(UIController.PulseTrigger));
        Assert.True(AnimatorOf(ui.goalScoreText).IsTriggerSet(UIController.PulseTrigger));
        Assert.False(AnimatorOf(ui.highscoreText).IsTriggerSet(UIController.PulseTrigger)); // the high score does not pulse
    }

    [Fact]
    public void An_empty_message_clears_the_line_and_still_pulses()
    {
        UIController.ShowMsg("Game Over");
        Animator pulse = AnimatorOf(ui.msgText!);
        // The first message has set the trigger already; without the reset the last check would
        // pass on that old pulse.
        pulse.ResetTrigger(UIController.PulseTrigger);

        UIController.ShowMsg(null);

        Assert.Equal(string.Empty, ui.msgText!.text);
        Assert.True(pulse.IsTriggerSet(UIController.PulseTrigger));
    }

    [Fact]
    public void The_low_time_warning_ticks_from_30_seconds_down_at_most_once_a_second()
    {
        // (seconds to step first, time left shown, whether it ticks)
        (float wait, float timeLeft, bool ticks)[] steps =
        [
            (0f, 30.5f, false),
            (0f, 30f, true),      // the threshold counts
            (0f, 29f, false),
            (1f, 28f, false),     // exactly a second after the tick is not more than a second
            (0.25f, 27f, true),
            (0.25f, 45f, false),  // more than 30 s left forgets the last tick...
            (0f, 30f, true),      // ...so the next one comes at once
        ];

        var ticked = new List<bool>();
        foreach ((float wait, float timeLeft, bool _) in steps)
        {
            // The first tick comes at 30, call it time 0. At 1 s there is none, at 1.25 s there is
            // one. At 1.5 s the 45 clears the memory, so the 30 that follows in the same frame
            // ticks although only 0.25 s have passed.
            Engine.StepSeconds(wait, QuarterFrame);
            ticked.Add(Ticks(timeLeft));
        }

        Assert.Equal(steps.Select(step => step.ticks), ticked);
    }

    [Fact]
    public void A_tick_pulses_the_clock_and_plays_a_click_of_its_own_beside_the_shared_effect()
    {
        SoundController.PlaySfx(GameData.GetAudioClip("swap"));
        // Taken after the swap sound has started, so that Except leaves just the effect made by
        // the tick, and Single fails if there are none or several.
        SFXInstance[] before = GameObject.FindObjectsOfType<SFXInstance>();

        UIController.UpdateTimeLeft(12f);

        AudioSource tick = GameObject.FindObjectsOfType<SFXInstance>().Except(before).Single().GetComponent<AudioSource>()!;
        Assert.Same(GameData.GetAudioClip("click"), tick.clip);
        Assert.True(tick.isPlaying);
        Assert.Same(GameData.GetAudioClip("swap"), sound.sfxSource!.clip); // the shared effect plays on
        Assert.True(AnimatorOf(ui.timeLeftText!).IsTriggerSet(UIController.PulseTrigger));
        // The moment of the tick is kept in timePulse.
        Assert.Equal(Time.time, ui.timePulse);
    }

    /// <summary>
    /// Says whether one update ticked, by a new sound effect in the scene. No frame passes between
    /// the two counts, so older effects do not end in between. The pulse trigger is cleared first
    /// and must then agree with the sound: both or neither.
    /// </summary>
    private static bool Ticks(float timeLeft)
    {
        int effects = GameObject.FindObjectsOfType<SFXInstance>().Length;
        Animator pulse = AnimatorOf(ui.timeLeftText!);
        pulse.ResetTrigger(UIController.PulseTrigger);

        UIController.UpdateTimeLeft(timeLeft);

        bool played = GameObject.FindObjectsOfType<SFXInstance>().Length > effects;
        Assert.Equal(played, pulse.IsTriggerSet(UIController.PulseTrigger));
        return played;
    }

    private static Animator AnimatorOf(Text label) => label.GetComponent<Animator>()!;
}
