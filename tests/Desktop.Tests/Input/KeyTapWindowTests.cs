/*
 * Sends real key taps through X11 to the window, and checks that an input field of the parameter
 * scene counts each one when several fall between two frames. The starting text is typed through
 * InputFeed, so only the Backspaces and the Enter take the way through the window. The test is
 * skipped where taps cannot be sent.
 */
using Match3.AdParams;
using Match3.Content;
using Match3.Desktop.Tests.Support;
using Platform.InputModel;
using Platform.Objects;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Tests.Input;

/// <summary>Keys sent to the real window faster than a frame, as scripted input and quick fingers send them.</summary>
public sealed class KeyTapWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    private static NVector2 WindowCentre(Component widget)
    {
        Platform.Mathematics.Vector2 centre = widget.GetComponent<RectTransform>()!.screenRect.center;
        return new NVector2(centre.x, Screen.height - centre.y);
    }

    private static void Tap(uint keysym, int times = 1) => Skip.IfNot(X11Keys.Tap(keysym, times), "No XTest on this display.");

    [SkippableFact]
    public void A_quick_tap_of_Enter_commits_a_field_and_quick_Backspaces_each_erase_one_character()
    {
        RequireWindow();
        // Must be on before the taps, which come from the window's keyboard. The finally block
        // turns it off again even after a failure or a skip.
        backend.input.readKeyboard = true;
        try
        {
            SceneManager.LoadScene(ParmsScene.Name);
            Frames(2);
            ParmsSceneScript screen = GameObject.Find(ParmsScene.CanvasName)!.GetComponent<ParmsSceneScript>()!;
            // Rows without an input field give null here, so the first field found is taken.
            InputField userId = screen.rows.Select(r => r.GetComponentInChildren<InputField>()).First(f => f is not null)!;
            ClickAt(WindowCentre(userId));
            Assert.True(userId.isFocused);
            InputFeed.TypeText("tester-0123456789abcdef");
            Frames(1);

            // The taps come a few to a frame: each counts, however many fall between two frames.
            Tap(X11Keys.BackSpace, 16);
            // The text has 7 + 16 characters, so 16 erasures leave exactly "tester-".
            FramesUntil(() => userId.text == "tester-", 3f, "16 Backspaces erased 16 characters (left: " + userId.text + ")");
            // The wait ends as soon as the text matches. Ten more frames would show a tap counted
            // twice, which would eat into "tester-".
            Frames(10);
            Assert.Equal("tester-", userId.text);

            // Emptied so that the comparison below sees the commit's line alone.
            Logs.Clear();
            Tap(X11Keys.Return);
            FramesUntil(() => !userId.isFocused, 2f, "a quick Enter ended the edit");
            Assert.False(userId.isFocused, "A quick Enter did not end the edit.");
            Assert.Equal(["userId = tester-"], Logs.DebugLines);
        }
        finally
        {
            backend.input.readKeyboard = false;
        }
    }
}
