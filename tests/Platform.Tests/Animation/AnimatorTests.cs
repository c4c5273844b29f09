/*
 * Drives Animator through small state machines and checks which state, clip and time it reports
 * after each step. GemController builds the machine that most tests share, and NewAnimator
 * attaches it, or one passed in, to a new game object. Time moves in two ways: Update advances one
 * animator by hand by a number of seconds, while Engine.StepFrames runs the engine, where 60
 * frames make one second. Setting a trigger or bool only records it, and the state changes at the
 * next step, so tests step, often by zero seconds, before they look at the state.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Animation;

public class AnimatorTests : EngineTest
{
    /// <summary>A gem's state machine: idle, an appearing and a disappearing animation, and a hint loop while a bool is on.</summary>
    private static AnimatorController GemController()
    {
        // Parameters are declared before the transitions that name them, because a condition on an
        // undeclared parameter, or on one of the wrong kind, is refused with an ArgumentException.
        var controller = new AnimatorController("Gem")
            .AddTrigger("creating")
            .AddTrigger("matched")
            .AddBool("hinting");
        // No call names a default state: the animator starts in Idle because it is added first, so
        // keep it at the top.
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        // The pose function receives normalized time, not seconds: 0.25 s into this 0.5 s clip t
        // is 0.5, which gives a scale of 0.5.
        controller.AddState("Creating", new AnimationClip("creating", 0.5f, pose: t => new AnimationPose(Vector2.one * t, Vector2.zero, 1f)));
        controller.AddState("Matched", new AnimationClip("matched", 0.4f));
        // At speed 2 the 0.6 s clip completes a round in 0.3 s of game time.
        controller.AddState("Hinting", new AnimationClip("hinting", 0.6f, loop: true), speed: 2f);
        controller.AddAnyStateTransition("Creating").OnTrigger("creating");
        // Matched has no exit of its own, so an animator stays there until a trigger with an
        // any-state transition fires.
        controller.AddAnyStateTransition("Matched").OnTrigger("matched");
        // Needs no parameter: the transition is taken when the clip has played its 0.5 s.
        controller.AddTransition("Creating", "Idle").AtExitTime();
        controller.AddTransition("Idle", "Hinting").OnBool("hinting", true);
        controller.AddTransition("Hinting", "Idle").OnBool("hinting", false);
        return controller;
    }

    private static Animator NewAnimator(AnimatorController? controller = null)
    {
        Animator animator = new GameObject("gem").AddComponent<Animator>();
        animator.controller = controller ?? GemController();
        return animator;
    }

    private static string StateOf(Animator animator) => animator.GetCurrentAnimatorStateInfo(0).name;

    [Fact]
    public void A_zero_step_takes_the_triggered_transition_and_reports_the_new_clip()
    {
        Animator animator = NewAnimator();
        Assert.Equal("Idle", StateOf(animator));

        animator.SetTrigger("creating");
        // The trigger is only pending here; without a step the state must not change.
        Assert.Equal("Idle", StateOf(animator));
        animator.Update(0f);

        AnimatorStateInfo state = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("Creating"));
        // The zero step takes the transition but has no time to spend, so the new state stands
        // exactly at its start.
        Assert.Equal(0f, state.normalizedTime);
        Assert.Equal(0.5f, state.length);
        Assert.Equal(1f, state.speed);
        AnimatorClipInfo clip = Assert.Single(animator.GetCurrentAnimatorClipInfo(0));
        Assert.Equal("creating", clip.clip.name);
        // Taking the transition uses the trigger up, so it cannot fire a second time.
        Assert.False(animator.IsTriggerSet("creating"));
        // The states live on layer 0; asking for another layer gives an empty list rather than an
        // exception.
        Assert.Empty(animator.GetCurrentAnimatorClipInfo(1));
    }

    [Fact]
    public void Per_frame_it_plays_in_game_time_and_returns_to_idle_when_the_clip_ends()
    {
        Animator animator = NewAnimator();
        animator.SetTrigger("creating");
        Engine.StepFrames(15); // 0.25 s

        Assert.Equal("Creating", StateOf(animator));
        // 0.25 s of a 0.5 s clip is half way, and the pose is evaluated at that same point, hence
        // the scale of 0.5 below.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(0.5f, animator.pose.scale.x, 3);

        // At time scale 0 the frames still run but carry no game time, so a full second of them
        // leaves the clip at one half.
        Time.timeScale = 0f;
        Engine.StepFrames(60);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        Time.timeScale = 1f;
        Engine.StepFrames(18); // 0.3 s more: the clip ends after 0.25 s, 0.05 s go to idle
        Assert.Equal("Idle", StateOf(animator));
        Assert.Equal(0.05f, animator.currentStateTime, 3);
    }

    [Fact]
    public void A_long_step_carries_what_is_left_after_the_clip_into_the_next_state()
    {
        Animator animator = NewAnimator();
        animator.SetTrigger("creating");

        // One step covers two states: 0.5 s finish Creating and the remaining 0.3 s go to Idle,
        // whose clip lasts 1 s, so its normalized time is 0.3.
        animator.Update(0.8f);

        Assert.Equal("Idle", StateOf(animator));
        Assert.Equal(0.3f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Switched_off_it_is_frozen_but_still_evaluates_by_hand()
    {
        Animator animator = NewAnimator();
        animator.SetTrigger("matched");
        animator.enabled = false;
        Engine.StepFrames(10);
        // Engine frames pass a disabled animator by, so the trigger is neither used nor lost.
        Assert.Equal("Idle", StateOf(animator));
        Assert.True(animator.IsTriggerSet("matched"));

        // A direct Update ignores the enabled flag and takes the waiting transition, while the ten
        // frames that follow still add no time.
        animator.Update(0f);
        Assert.Equal("Matched", StateOf(animator));
        Engine.StepFrames(10);
        Assert.Equal(0f, animator.currentStateTime);

        animator.enabled = true;
        Engine.StepFrames(6);
        // Six frames are 0.1 s, counted from switching on; the frames spent disabled are not made
        // up for.
        Assert.Equal(0.1f, animator.currentStateTime, 3);
    }

    [Fact]
    public void A_bool_holds_a_state_until_it_changes_and_the_state_speed_scales_its_clip()
    {
        Animator animator = NewAnimator();
        animator.SetBool("hinting", true);
        Assert.True(animator.GetBool("hinting"));
        animator.Update(0f);

        AnimatorStateInfo hint = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Hinting", hint.name);
        Assert.Equal(2f, hint.speed);
        Assert.True(hint.loop);
        animator.Update(0.45f); // 0.9 s of a 0.6 s loop: one and a half rounds
        // Normalized time of a loop keeps counting whole rounds instead of wrapping to 0.5: 0.45 s
        // at speed 2 is 0.9 s, divided by 0.6 s.
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        animator.SetBool("hinting", false);
        animator.Update(0f);
        Assert.Equal("Idle", StateOf(animator));
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it()
    {
        var controller = new AnimatorController("Label").AddTrigger("pulse");
        // A state may go without a clip; it then simply waits for a transition.
        controller.AddState("Idle", null);
        controller.AddState("Pulse", new AnimationClip("pulse", 0.2f));
        controller.AddTransition("Idle", "Pulse").OnTrigger("pulse");
        controller.AddTransition("Pulse", "Idle").AtExitTime();
        Animator animator = NewAnimator(controller);

        animator.SetTrigger("pulse");
        // The step first takes the transition to Pulse and then plays 0.1 s of its 0.2 s clip.
        animator.Update(0.1f);
        animator.SetTrigger("pulse"); // set while pulsing: nothing leads from Pulse on it
        animator.Update(0.05f);
        Assert.Equal("Pulse", StateOf(animator));
        Assert.True(animator.IsTriggerSet("pulse"));

        // Pulse stood at 0.15 s, so this step passes its end at 0.2 s and lands in Idle. The
        // waiting trigger is not used within the same step; the zero step after it takes it.
        animator.Update(0.1f);
        Assert.Equal("Idle", StateOf(animator));
        animator.Update(0f);
        Assert.Equal("Pulse", StateOf(animator));
        Assert.False(animator.IsTriggerSet("pulse"));

        animator.SetTrigger("pulse");
        // A trigger that has not been used yet can be withdrawn.
        animator.ResetTrigger("pulse");
        Assert.False(animator.IsTriggerSet("pulse"));
    }

    [Fact]
    public void Any_state_transitions_restart_their_state_unless_told_not_to()
    {
        Animator animator = NewAnimator();
        animator.SetTrigger("matched");
        animator.Update(0.2f);
        animator.SetTrigger("matched");
        // Matched was 0.2 s into its clip; the any-state transition leads into the state already
        // playing and starts it again from zero.
        animator.Update(0f);
        Assert.Equal(0f, animator.currentStateTime);

        var controller = new AnimatorController("Once").AddTrigger("go");
        controller.AddState("Idle", null);
        controller.AddState("Go", new AnimationClip("go", 1f));
        // With this flag off, the second trigger must leave the running state alone, so its time
        // stays at 0.5 s.
        controller.AddAnyStateTransition("Go").OnTrigger("go").canTransitionToSelf = false;
        Animator once = NewAnimator(controller);
        once.SetTrigger("go");
        once.Update(0.5f);
        once.SetTrigger("go");
        once.Update(0f);
        Assert.Equal(0.5f, once.currentStateTime, 4);
    }

    [Fact]
    public void A_state_at_speed_zero_stands_still()
    {
        var controller = new AnimatorController("Still");
        controller.AddState("Held", new AnimationClip("held", 1f), speed: 0f);
        Animator animator = NewAnimator(controller);

        // Five times the clip's length passes, yet at speed 0 none of it reaches the clip.
        animator.Update(5f);

        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).speed);
    }

    [Fact]
    public void Without_a_state_machine_or_with_unknown_names_nothing_happens()
    {
        Animator bare = new GameObject("bare").AddComponent<Animator>();
        // With no controller there is nothing to look the name up in; setting, stepping and
        // reading must all pass without an exception.
        bare.SetTrigger("creating");
        bare.Update(1f);
        Assert.Empty(bare.GetCurrentAnimatorClipInfo(0));
        Assert.Equal(string.Empty, bare.GetCurrentAnimatorStateInfo(0).name);

        Animator animator = NewAnimator();
        animator.SetTrigger("hinting"); // a bool, not a trigger
        animator.SetBool("nope", true);
        Assert.False(animator.GetBool("nope"));
        // An unknown parameter is mentioned by name among the debug lines and must not count as an
        // error.
        Assert.Contains(Logs.DebugLines, line => line.Contains("\"nope\""));
        Assert.Empty(Logs.ErrorLines);
    }

    [Fact]
    public void A_definition_refuses_unknown_states_and_parameters_and_duplicates()
    {
        AnimatorController controller = GemController();

        Assert.Throws<ArgumentException>(() => controller.AddTransition("Idle", "Nowhere"));
        // The transition itself is valid; it is OnTrigger that throws, because hinting was
        // declared as a bool.
        Assert.Throws<ArgumentException>(() => controller.AddTransition("Idle", "Matched").OnTrigger("hinting"));
        Assert.Throws<ArgumentException>(() => controller.AddState("Idle", null));
        // Triggers and bools share one set of names, so a bool cannot reuse the name of a trigger.
        Assert.Throws<ArgumentException>(() => controller.AddBool("creating"));
    }

    [Fact]
    public void Play_jumps_to_a_state_and_rebind_goes_back_to_the_default()
    {
        Animator animator = NewAnimator();
        animator.SetBool("hinting", true);

        // Play acts at once, without a step. Its last argument is normalized time: 0.5 of the 0.4
        // s clip is 0.2 s.
        Assert.True(animator.Play("Matched", 0, 0.5f));
        Assert.Equal(0.2f, animator.currentStateTime, 4);
        Assert.False(animator.Play("Nowhere"));

        // Rebind resets the parameters along with the state; if hinting stayed on, the next step
        // would leave Idle again.
        animator.Rebind();
        Assert.Equal("Idle", StateOf(animator));
        Assert.False(animator.GetBool("hinting"));
    }
}
