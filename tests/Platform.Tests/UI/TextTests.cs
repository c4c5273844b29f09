/*
 * Checks that a Text label gives back what it was last given, whether that came as a string
 * through text or as characters through SetCharacters. The step lists mix the two ways and vary
 * the length, so leftovers from a longer or earlier value would show in the result. A further test
 * covers when the string read from text is reused.
 */
using Platform.Tests.Support;

namespace Platform.Tests.UI;

public class TextTests : EngineTest
{
    private static Text NewLabel() => new GameObject("label").AddComponent<Text>();

    // Each step sets the label: "=..." through text, anything else through SetCharacters.
    [Theory]
    [InlineData(new[] { "12:00" }, "12:00")]
    [InlineData(new[] { "2024-03-05 10:00:00", "10:01" }, "10:01")]
    [InlineData(new[] { "ab", "a text longer than twice the buffer it had" }, "a text longer than twice the buffer it had")]
    [InlineData(new[] { "00:00:59", "=正在加载广告" }, "正在加载广告")]
    [InlineData(new[] { "=已加载", "00:01:30" }, "00:01:30")]
    [InlineData(new[] { "00:01:30", "" }, "")]
    public void The_text_reads_as_last_set_whether_as_a_string_or_as_characters(string[] steps, string shown)
    {
        Text label = NewLabel();
        foreach (string step in steps)
        {
            // The leading "=" only picks the setter and is cut off before the text is stored.
            if (step.StartsWith('='))
                label.text = step[1..];
            else
                label.SetCharacters(step);
        }
        // Both readers are checked, because either setter may have been the last one used.
        Assert.Equal(shown, label.characters.ToString());
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void The_same_characters_again_keep_the_string_made_and_new_ones_make_a_new_one()
    {
        Text label = NewLabel();
        label.SetCharacters("21:15:03");
        string made = label.text;
        label.SetCharacters("21:15:03".AsSpan());
        // This compares references, not contents: setting equal characters again must hand back
        // the same string object rather than allocate a new one.
        Assert.Same(made, label.text);

        label.SetCharacters("21:15:04");
        Assert.Equal("21:15:04", label.text);
        Assert.Equal("21:15:03", made);
    }
}
