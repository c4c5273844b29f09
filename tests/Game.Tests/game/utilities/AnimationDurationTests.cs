/*
 * Tests that the duration of an animator's current state is its clip length divided by the state's
 * speed. NewAnimator builds a small controller with a one-second idle state, a 0.6 s destroy state
 * entered by trigger, and a state without a clip.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Utilities;

public class AnimationDurationTests : GameTest
{
    private static Animator NewAnimator(float destroySpeed)
    {
        var controller = new AnimatorController("Gem").AddTrigger("destroy");
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        controller.AddState("Destroy", new AnimationClip("destroy", 0.6f), destroySpeed);
        controller.AddState("Gone", clip: null);
        controller.AddAnyStateTransition("Destroy").OnTrigger("destroy");
        controller.AddTransition("Destroy", "Gone").AtExitTime();

        Animator animator = new GameObject("gem").AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(2f, 0.3f)]
    [InlineData(0.5f, 1.2f)]
    [InlineData(0f, 0f)]
    public void A_trigger_set_just_before_counts_and_the_state_speed_scales_the_clip(float speed, float expected)
    {
        // With a 0.6 s clip, speed 2 gives 0.3 and speed 0.5 gives 1.2; speed 0 gives 0 instead of
        // a division by zero.
        Animator animator = NewAnimator(speed);
        Assert.Equal(1f, Miscellaneous.GetCurrentStateDuration(animator), 4);

        animator.SetTrigger("destroy");
        // No frame is stepped after the trigger, so the query itself must bring the pending
        // transition into effect.
        Assert.Equal(expected, Miscellaneous.GetCurrentStateDuration(animator), 4);
        Assert.Equal("Destroy", animator.currentState?.name);
    }

    [Fact]
    public void A_state_without_a_clip_or_another_layer_lasts_nothing()
    {
        Animator animator = NewAnimator(1f);
        Assert.Equal(0f, Miscellaneous.GetCurrentStateDuration(animator, layerIndex: 1));

        animator.Play("Gone");
        Assert.Equal(0f, Miscellaneous.GetCurrentStateDuration(animator));
    }
}
