/*
 * Checks a single gem with no board around it while it moves, animates and is destroyed. LooseGem
 * creates it at a given point, and the moves and delayed animations return how many seconds they
 * will take. The tests compare that figure with a worked one, then step the engine through parts
 * of the time and look at the position, sequence or animator in between.
 */
namespace Match3.Tests.Board;

public class GemTests : BoardTest
{
    private static BaseGem LooseGem(Vector3 at)
    {
        GameDataContent.Create();
        return Gems.standard.Instantiate<BaseGem>(at)!;
    }

    [Fact]
    public void A_move_waits_its_delay_then_runs_at_constant_speed_and_arrives_on_time()
    {
        BaseGem gem = LooseGem(new Vector3(0f, 2f, 0f));

        // Two units at speed 4 take 0.5 s, and the 0.5 s delay makes 1 s. At 0.75 s the gem has
        // moved for 0.25 s, so it has covered one unit and stands at y = 1.
        float seconds = gem.MoveTo(Vector3.zero, 4f, 0.5f);

        Assert.Equal(1f, seconds, 4);
        Engine.StepSeconds(0.5f);
        AssertAt(new Vector3(0f, 2f, 0f), gem.transform.position);
        Engine.StepSeconds(0.25f);
        Assert.Equal(1f, gem.transform.position.y, 3);
        Engine.StepSeconds(0.25f);
        AssertAt(Vector3.zero, gem.transform.position);
        Assert.False(gem.moveToSequence!.isRunning);
    }

    [Fact]
    public void A_new_move_replaces_the_running_one_from_where_the_gem_is()
    {
        BaseGem gem = LooseGem(Vector3.zero);
        gem.MoveTo(new Vector3(4f, 0f, 0f), 4f);
        Engine.StepSeconds(0.5f);
        Vector3 halfway = gem.transform.position;
        Assert.Equal(2f, halfway.x, 3);

        // From (2, 0) the way is 3 units, 0.5 s at speed 6. Measured from the old target (4, 0) it
        // would be about 3.6 units and 0.6 s, so the figure shows where the new move starts.
        float seconds = gem.MoveTo(new Vector3(2f, 3f, 0f), 6f);
        Assert.Equal(0.5f, seconds, 3);
        Engine.StepSeconds(0.5f);

        AssertAt(new Vector3(2f, 3f, 0f), gem.transform.position);
    }

    [Fact]
    public void A_gem_already_at_its_target_takes_no_time_even_at_speed_zero()
    {
        BaseGem gem = LooseGem(new Vector3(1f, 1f, 0f));

        // Distance over speed would be 0 / 0 here, which is NaN for floats, so a zero distance has
        // to give zero time by itself. A delay still counts in full.
        Assert.Equal(0f, gem.MoveTo(new Vector3(1f, 1f, 0f), 0f));
        Assert.Equal(0.25f, gem.MoveTo(new Vector3(1f, 1f, 0f), 0f, 0.25f));
        Engine.StepSeconds(0.3f);

        Assert.False(gem.moveToSequence!.isRunning);
    }

    [Theory]
    [InlineData("creating", "Creating")]
    [InlineData("matched", "Matched")]
    public void An_animation_held_for_a_delay_stays_in_its_first_pose_then_plays(string trigger, string state)
    {
        BaseGem gem = LooseGem(Vector3.zero);
        Engine.Step(Frame);

        float seconds = trigger == "creating" ? gem.Creating(0.3f) : gem.Matched(0.3f);

        Assert.Equal(0.3f + GemsAnimation.CreatingLength, seconds, 4);
        Assert.Equal(state, gem.animator!.currentState!.name);
        // At 0.25 s the 0.3 s hold still has the animator switched off at time 0; at 0.4 s it has
        // to be running.
        Engine.StepSeconds(0.25f);
        Assert.False(gem.animator.enabled);
        Assert.Equal(0f, gem.animator.currentStateTime);
        Engine.StepSeconds(0.15f);
        Assert.True(gem.animator.enabled);
        Assert.True(gem.animator.currentStateTime > 0f);
    }

    [Fact]
    public void A_new_animation_cuts_a_held_one_short()
    {
        BaseGem gem = LooseGem(Vector3.zero);
        gem.Creating(5f);

        // The five-second hold has the animator disabled, so Matched must enable it again at once,
        // with no engine step between.
        float seconds = gem.Matched(0f);

        Assert.Equal(GemsAnimation.MatchedLength, seconds, 4);
        Assert.True(gem.animator!.enabled);
        Assert.Equal("Matched", gem.animator.currentState!.name);
    }

    [Fact]
    public void A_hint_makes_the_gem_pulse_until_it_is_switched_off()
    {
        BaseGem gem = LooseGem(Vector3.zero);
        Engine.StepSeconds(0.5f);

        gem.Hint();
        Engine.Step(Frame);
        Assert.Equal("Hinting", gem.animator!.currentState!.name);

        gem.Hint(false);
        Engine.Step(Frame);
        Assert.Equal("Idle", gem.animator.currentState!.name);
    }

    [Fact]
    public void Destroying_a_gem_lets_its_disappearing_animation_play_first()
    {
        BaseGem gem = LooseGem(Vector3.zero);

        gem.DestroyGem();
        Engine.StepSeconds(0.25f);
        Assert.True(gem.IsAlive());
        // Alive at 0.25 s and gone by 0.35 s, so the removal falls between the two.
        Engine.StepSeconds(0.1f);

        Assert.False(gem.IsAlive());
    }
}
