/*
 * Checks how fed input turns into the per-frame state that game code reads from Input. Tests feed
 * fingers, mouse, keys or text through TouchScript and InputFeed, call Engine.Step to make a
 * frame, then read the result. The order matters: what is fed shows after the next step, and a
 * phase or key edge lasts for one frame, so each step in a test stands for one expected state.
 * Touches are compared as short texts of phase, position and movement, so a whole gesture can be
 * checked as one list.
 */
using Platform.Tests.Support;

namespace Platform.Tests.InputModel;

public class InputTests : EngineTest
{
    /// <summary>Reads the first touch in its per-frame hook, as the game's touch handling does.</summary>
    private sealed class TouchReader : Component
    {
        /// <summary>
        /// Holds one entry per frame update, "none" included, so the list shows how many frames a
        /// phase lasted as well as their order.
        /// </summary>
        public readonly List<string> seen = [];

        protected override void Update() =>
            seen.Add(Platform.InputModel.Input.touchCount == 0 ? "none" : Describe(Platform.InputModel.Input.GetTouch(0)));
    }

    /// <summary>
    /// Gives texts such as "Moved (15, 18) d(5, -2)", where the part after d is the movement since
    /// the previous frame.
    /// </summary>
    private static string Describe(Touch t) => $"{t.phase} {t.position} d{t.deltaPosition}";

    private static string FirstTouch() => Platform.InputModel.Input.touchCount == 0 ? "none" : Describe(Platform.InputModel.Input.GetTouch(0));

    [Fact]
    public void A_scripted_finger_goes_through_its_phases_one_frame_at_a_time()
    {
        TouchReader reader = new GameObject("reader").AddComponent<TouchReader>();
        Engine.Step(1f / 60f); // the reader's first frame only starts it
        // Drops whatever was recorded before the gesture, so the list below lines up one to one
        // with the six steps that follow.
        reader.seen.Clear();
        var finger = new TouchScript();

        finger.Begin(new Vector2(10f, 20f));
        Engine.Step(1f / 60f);
        finger.MoveTo(new Vector2(15f, 18f));
        Engine.Step(1f / 60f);
        // Nothing was fed since the last step: a finger that is down stays listed, as Stationary
        // with no movement.
        Engine.Step(1f / 60f);
        // Feeding the same position again must not count as a move, so this frame is Stationary
        // too.
        finger.MoveTo(new Vector2(15f, 18f));
        Engine.Step(1f / 60f);
        finger.End();
        Engine.Step(1f / 60f);
        // The ended touch was listed for one frame; this extra step shows it gone.
        Engine.Step(1f / 60f);

        // The movement of the second entry is the new position less the old: (15, 18) - (10, 20) =
        // (5, -2).
        Assert.Equal(
            [
                "Began (10, 20) d(0, 0)",
                "Moved (15, 18) d(5, -2)",
                "Stationary (15, 18) d(0, 0)",
                "Stationary (15, 18) d(0, 0)",
                "Ended (15, 18) d(0, 0)",
                "none",
            ],
            reader.seen);
    }

    [Fact]
    public void A_finger_that_touches_and_lifts_between_two_frames_still_begins_then_ends()
    {
        var finger = new TouchScript(fingerId: 3);
        finger.Begin(new Vector2(5f, 5f));
        // Both events fall before the same step. The lift is held back to the following frame,
        // since merging the two would hide the Began, or the whole tap, from code that looks once
        // per frame.
        finger.End();

        Engine.Step(1f / 60f);
        Assert.Equal("Began (5, 5) d(0, 0)", FirstTouch());
        Assert.Equal(3, Platform.InputModel.Input.GetTouch(0).fingerId);
        Engine.Step(1f / 60f);
        Assert.Equal("Ended (5, 5) d(0, 0)", FirstTouch());
        Engine.Step(1f / 60f);
        Assert.Equal("none", FirstTouch());
    }

    [Fact]
    public void What_is_fed_shows_from_the_next_frame_and_every_reader_of_a_frame_sees_the_same()
    {
        Engine.Step(1f / 60f);
        new TouchScript().Begin(new Vector2(1f, 1f));
        // The finger has been fed, but no frame has run since, so readers still see the state of
        // the current frame.
        Assert.Equal(0, Platform.InputModel.Input.touchCount);

        Engine.Step(1f / 60f);
        Assert.Equal(TouchPhase.Began, Platform.InputModel.Input.GetTouch(0).phase);
        Assert.Equal(TouchPhase.Began, Platform.InputModel.Input.touches[0].phase);
    }

    [Fact]
    public void The_left_mouse_button_acts_as_a_single_touch()
    {
        // The position and the button are fed together. The press gives a touch with finger id 0,
        // and the mouse button calls report the same press beside it.
        InputFeed.SetMouse(new Vector2(100f, 200f), left: true);
        Engine.Step(1f / 60f);
        Assert.Equal("Began (100, 200) d(0, 0)", FirstTouch());
        Assert.Equal(0, Platform.InputModel.Input.GetTouch(0).fingerId);
        Assert.True(Platform.InputModel.Input.GetMouseButtonDown(0));

        InputFeed.SetMouse(new Vector2(110f, 200f), left: true);
        Engine.Step(1f / 60f);
        // 110 - 100 gives the movement of 10 along x. The button is still held, but its down edge
        // belonged to the previous frame.
        Assert.Equal("Moved (110, 200) d(10, 0)", FirstTouch());
        Assert.True(Platform.InputModel.Input.GetMouseButton(0));
        Assert.False(Platform.InputModel.Input.GetMouseButtonDown(0));

        InputFeed.SetMouse(new Vector2(110f, 200f), left: true);
        Engine.Step(1f / 60f);
        Assert.Equal("Stationary (110, 200) d(0, 0)", FirstTouch());

        InputFeed.SetMouse(new Vector2(110f, 200f), left: false);
        Engine.Step(1f / 60f);
        Assert.Equal("Ended (110, 200) d(0, 0)", FirstTouch());
        Assert.True(Platform.InputModel.Input.GetMouseButtonUp(0));

        // With no button held the mouse moves without making a touch. The same step also clears
        // the touch that ended a frame ago, while the position is still followed, with z at 0.
        InputFeed.SetMousePosition(new Vector2(50f, 50f));
        Engine.Step(1f / 60f);
        Assert.Equal(0, Platform.InputModel.Input.touchCount);
        Assert.Equal(new Vector3(50f, 50f, 0f), Platform.InputModel.Input.mousePosition);
    }

    [Fact]
    public void Without_mouse_touches_the_mouse_only_reports_its_buttons()
    {
        // Has to be switched off before the press is fed, so that the press makes no touch. The
        // buttons are still tracked, by index: 0 for left, 1 for right, and 2, which was not fed,
        // stays up.
        Platform.InputModel.Input.mouseActsAsTouch = false;
        InputFeed.SetMouse(new Vector2(1f, 1f), left: true, right: true);
        Engine.Step(1f / 60f);

        Assert.Equal(0, Platform.InputModel.Input.touchCount);
        Assert.True(Platform.InputModel.Input.GetMouseButtonDown(0));
        Assert.True(Platform.InputModel.Input.GetMouseButton(1));
        Assert.False(Platform.InputModel.Input.GetMouseButton(2));
    }

    [Fact]
    public void A_real_finger_cancels_the_mouse_touch()
    {
        InputFeed.SetMouse(new Vector2(1f, 1f), left: true);
        Engine.Step(1f / 60f);
        // The left button is still held here. The mouse touch is closed as Canceled rather than
        // Ended, so a game can tell it from a real release, and it is listed in the same frame as
        // the finger that replaces it.
        InputFeed.SetTouch(7, new Vector2(9f, 9f));
        Engine.Step(1f / 60f);

        Assert.Equal(
            new[] { (0, TouchPhase.Canceled), (7, TouchPhase.Began) },
            Platform.InputModel.Input.touches.Select(t => (t.fingerId, t.phase)));
    }

    [Fact]
    public void A_polled_set_of_fingers_ends_the_fingers_no_longer_listed()
    {
        InputFeed.SetTouches([new TouchPoint(1, new Vector2(1f, 1f)), new TouchPoint(2, new Vector2(2f, 2f))]);
        Engine.Step(1f / 60f);
        // The list is taken as the full set of fingers now down. Finger 1 is missing and so ends;
        // finger 2 went from (2, 2) to (3, 2) and so moves.
        InputFeed.SetTouches([new TouchPoint(2, new Vector2(3f, 2f))]);
        Engine.Step(1f / 60f);

        Assert.Equal(
            new[] { (1, TouchPhase.Ended), (2, TouchPhase.Moved) },
            Platform.InputModel.Input.touches.Select(t => (t.fingerId, t.phase)));
        // An empty list lifts what is left. Finger 1 already had its Ended frame, so index 0 is
        // now finger 2.
        InputFeed.SetTouches([]);
        Engine.Step(1f / 60f);
        Assert.Equal(TouchPhase.Ended, Platform.InputModel.Input.GetTouch(0).phase);
        Engine.Step(1f / 60f);
        Assert.Equal(0, Platform.InputModel.Input.touchCount);
    }

    [Fact]
    public void Keys_go_down_for_one_frame_stay_held_and_go_up_for_one_frame()
    {
        InputFeed.SetKey(KeyCode.M, true);
        Engine.Step(1f / 60f);
        Assert.True(Platform.InputModel.Input.GetKeyDown(KeyCode.M));
        Assert.True(Platform.InputModel.Input.GetKey(KeyCode.M));
        Assert.True(Platform.InputModel.Input.anyKeyDown);

        // Nothing is fed for this frame: the key stays held until a release is fed, while its down
        // edge is gone after one frame.
        Engine.Step(1f / 60f);
        Assert.False(Platform.InputModel.Input.GetKeyDown(KeyCode.M));
        Assert.True(Platform.InputModel.Input.GetKey(KeyCode.M));

        InputFeed.SetKey(KeyCode.M, false);
        Engine.Step(1f / 60f);
        Assert.True(Platform.InputModel.Input.GetKeyUp(KeyCode.M));
        Assert.False(Platform.InputModel.Input.GetKey(KeyCode.M));
        Assert.False(Platform.InputModel.Input.anyKey);

        // A tapped key shows both edges in the same frame, unlike a quick touch, whose begin and
        // end are spread over two frames.
        InputFeed.TapKey(KeyCode.Escape);
        Engine.Step(1f / 60f);
        Assert.True(Platform.InputModel.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Platform.InputModel.Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void Typed_characters_and_editing_keys_arrive_in_the_input_string_of_one_frame()
    {
        InputFeed.TypeText("ab");
        InputFeed.TapKey(KeyCode.Backspace);
        InputFeed.TypeCharacter('\t'); // dropped
        // The carriage return comes out as a newline, and the backspace above as \b, in the order
        // in which they were fed. The whole string belongs to one frame and is empty in the next.
        InputFeed.TypeText("中\r");
        Engine.Step(1f / 60f);
        Assert.Equal("ab\b中\n", Platform.InputModel.Input.inputString);

        Engine.Step(1f / 60f);
        Assert.Equal(string.Empty, Platform.InputModel.Input.inputString);
    }

    [Fact]
    public void Drag_scripts_a_whole_gesture_and_tap_a_short_one()
    {
        TouchReader reader = new GameObject("reader").AddComponent<TouchReader>();
        Engine.Step(1f / 60f);
        reader.seen.Clear();

        // Both calls step the frames themselves, which is why the test has no Engine.Step after
        // them. Three moves over 30 pixels give 10 per frame; with the begin and end that makes
        // five entries, and the tap adds two.
        TouchScript.Drag(new Vector2(0f, 0f), new Vector2(30f, 0f), moveFrames: 3);
        TouchScript.Tap(new Vector2(4f, 4f));

        Assert.Equal(
            [
                "Began (0, 0) d(0, 0)",
                "Moved (10, 0) d(10, 0)",
                "Moved (20, 0) d(10, 0)",
                "Moved (30, 0) d(10, 0)",
                "Ended (30, 0) d(0, 0)",
                "Began (4, 4) d(0, 0)",
                "Ended (4, 4) d(0, 0)",
            ],
            reader.seen);
    }

    [Fact]
    public void The_screen_point_of_a_world_point_goes_through_the_main_camera()
    {
        Screen.SetResolution(400, 800);
        Camera camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographicSize = 4f;

        // An orthographic size of 4 is half the view's height, so 8 world units span 800 pixels,
        // or 100 pixels a unit. The camera at the origin looks at the screen's middle, (200, 400),
        // so the point (1, 2) lands at (300, 600).
        Assert.Equal(new Vector2(300f, 600f), TouchScript.ScreenPointOf(new Vector3(1f, 2f, 0f)));
    }
}
