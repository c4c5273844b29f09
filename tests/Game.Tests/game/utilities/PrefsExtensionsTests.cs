/*
 * Checks how booleans are kept in the integer preferences: true as 1, false as 0, other non-zero
 * integers read back as true, and an absent key read as the caller's default without being
 * created.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Utilities;

public class PrefsExtensionsTests : GameTest
{
    [Fact]
    public void Bools_are_kept_as_one_and_zero()
    {
        PrefsExtensions.SetBool("sound", true);
        PrefsExtensions.SetBool("music", false);

        // The fallback of -1 is neither stored value, so a missing key cannot pass for a saved
        // one.
        Assert.Equal(1, Prefs.GetInt("sound", -1));
        Assert.Equal(0, Prefs.GetInt("music", -1));
        Assert.True(PrefsExtensions.GetBool("sound"));
        Assert.False(PrefsExtensions.GetBool("music", true));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_absent_key_reads_as_the_default(bool fallback, bool expected)
    {
        Assert.Equal(expected, PrefsExtensions.GetBool("missing", fallback));
        Assert.False(Prefs.HasKey("missing"));
    }

    [Fact]
    public void Any_non_zero_integer_reads_as_true()
    {
        Prefs.SetInt("legacy", 5);
        Assert.True(PrefsExtensions.GetBool("legacy"));
        Prefs.SetInt("legacy", -1);
        Assert.True(PrefsExtensions.GetBool("legacy"));
    }
}
