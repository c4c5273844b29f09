/*
 * Checks the string helpers. Formatting, appending and lowering give strings that later calls do
 * not change, builderCache hands each thread a builder of its own, and a bad format is logged
 * instead of thrown.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Utilities;

public class StringHelperTests : GameTest
{
    [Fact]
    public void Results_are_fresh_strings_that_later_calls_leave_alone()
    {
        string first = StringHelper.Format("{0} gems in {1} s", 12, 3.5);
        string second = StringHelper.Append("com.", "game");
        string third = StringHelper.ToLowerAndRemove("Hello World");

        // Compared only after all three calls, so a result overwritten by a later call would show.
        Assert.Equal("12 gems in 3.5 s", first);
        Assert.Equal("com.game", second);
        Assert.Equal("hello world", third);
    }

    [Fact]
    public void builderCache_is_the_same_emptied_builder_on_one_thread_and_another_on_a_second()
    {
        var mine = StringHelper.builderCache;
        mine.Append("left over");
        Assert.Same(mine, StringHelper.builderCache);
        // Reading builderCache is what empties it: the text appended above went into this same
        // object.
        Assert.Equal(0, StringHelper.builderCache.Length);

        System.Text.StringBuilder? theirs = null;
        var other = new Thread(() => theirs = StringHelper.builderCache);
        other.Start();
        // Join waits for the thread to end, so theirs is set before it is read.
        other.Join();
        Assert.NotNull(theirs);
        Assert.NotSame(mine, theirs);
    }

    [Fact]
    public void A_bad_format_is_logged_and_returns_what_was_written_before_it()
    {
        string result = StringHelper.Format("score {0} then {5}", 42);

        // {0} was already written as 42 when {5}, which has no argument, failed, so the text up to
        // that point is kept.
        Assert.Equal("score 42 then ", result);
        string line = Assert.Single(Logs.ErrorLines);
        Assert.StartsWith("format = score {0} then {5} ex = System.FormatException", line);
    }

    [Fact]
    public void ToLowerAndRemove_drops_the_given_characters_and_lowers_only_letters()
    {
        Assert.Equal("com.ab-c1", StringHelper.ToLowerAndRemove("Com.AB-C1"));
        Assert.Equal("comabc1", StringHelper.ToLowerAndRemove("Com.AB-C 1", new HashSet<char> { '.', '-', ' ' }));
        Assert.Equal("", StringHelper.ToLowerAndRemove("", new HashSet<char> { 'a' }));
    }
}
