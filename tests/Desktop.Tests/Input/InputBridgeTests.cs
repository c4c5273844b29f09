/*
 * Plays a scripted pointer through an InputBridge into the playing scene, and checks what the
 * scene's button, toggle, gems and touches make of it. A test sets the pointer and then calls
 * Frames, which polls the bridge and steps the engine, so a pointer change reaches the scene with
 * the next frame and not at once. The WindowPointOf overloads supply the points to press, turned
 * from the engine's upward y into the window's downward y.
 */
using Match3.Board;
using Match3.Content;
using Match3.Desktop.Input;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;
using Match3.Game.Sound;
using Match3.Tests.Support;
using Platform.InputModel;
using Platform.Loop;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.UI;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Tests.Input;

/// <summary>The pointer as the window reports it (pixels from the top left) reaching the real playing scene.</summary>
public sealed class InputBridgeTests : PlayingSceneTest
{
    private readonly ScriptedPointer _pointer = new();
    private readonly InputBridge _bridge;

    public InputBridgeTests() => _bridge = new InputBridge(_pointer, readDevices: false);

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The poll comes before the step, so that the engine's frame works with the pointer as
            // the test has just set it. The other order would deliver it a frame late.
            _bridge.Poll();
            Engine.Step(Frame);
        }
    }

    /// <summary>Where a gem lies on the window, in window pixels from the top left.</summary>
    private static NVector2 WindowPointOf(BaseGem gem)
    {
        Vector3 screen = Camera.main!.WorldToScreenPoint(gem.transform.position);
        // Turns y over: with a screen 800 high, a gem at screen y 500 lies at window y 300.
        return new NVector2(screen.x, Screen.height - screen.y);
    }

    /// <summary>Where a control lies on the window, in window pixels from the top left.</summary>
    private static NVector2 WindowPointOf(string path)
    {
        Vector2 centre = Control(path).GetComponent<RectTransform>()!.screenRect.center;
        return new NVector2(centre.x, Screen.height - centre.y);
    }

    [Fact]
    public void A_click_on_the_play_button_starts_a_game()
    {
        LoadPlayingScene();
        Frames(60);

        _pointer.Press(WindowPointOf(PlayingSceneUi.MainScreenName + "/" + PlayingSceneUi.PlayButtonName));
        Frames(2);
        _pointer.Release();
        Frames(2);

        // This wait steps the engine without polling the bridge, so the release has to be
        // delivered by the two frames before it.
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Playing, 5f), "the click did not start a game");
    }

    [Fact]
    public void A_click_shorter_than_a_frame_still_presses_and_releases()
    {
        LoadPlayingScene();
        Frames(60);
        Toggle mute = Control(PlayingSceneUi.MuteToggleName).GetComponent<Toggle>()!;

        // No frame runs between the press and the release, so the bridge first hears of the tap
        // when both have happened.
        _pointer.Tap(WindowPointOf(PlayingSceneUi.MuteToggleName));
        Frames(3);

        Assert.True(mute.isOn);
        Assert.True(SoundController.soundMuted);
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_pick_a_gem_and_swap_it_with_the_neighbour_clicked_next()
    {
        LoadPlayingScene();
        StartGameUntilPlaying();
        StepUntilBoardIdle();
        Assert.True(Engine.StepUntil(() => HintController.hasHints, 5f), "the board offers no move");
        HintInfo move = HintController.instance!.hints[0];

        _pointer.Tap(WindowPointOf(move.gem));
        Frames(3);
        Assert.Same(move.gem, GemPicker.instance!.selected);

        _pointer.Tap(WindowPointOf(move.swaps[0]));
        Frames(3);
        // The second tap lets the picked gem go at once, while the score comes later, so the score
        // gets a wait of its own.
        Assert.Null(GemPicker.instance.selected);
        Assert.True(Engine.StepUntil(() => GameController.score > 0, 5f), "the second click did not swap the picked gem with its neighbour");
    }

    [Fact]
    public void The_held_button_is_one_touch_that_moves_with_the_pointer()
    {
        _pointer.Press(new NVector2(100f, 300f));
        Frames(1);
        // Read between the two frames, as the phase belongs to the frame just stepped.
        Touch began = Platform.InputModel.Input.GetTouch(0);
        _pointer.position = new NVector2(140f, 250f);
        Frames(1);
        Touch moved = Platform.InputModel.Input.GetTouch(0);

        Assert.Equal(TouchPhase.Began, began.phase);
        Assert.Equal(new Vector2(100f, Screen.height - 300f), began.position);
        Assert.Equal(TouchPhase.Moved, moved.phase);
        // The pointer goes from (100, 300) to (140, 250). In window pixels y falls by 50, which is
        // 50 upwards for the engine, hence (40, 50).
        Assert.Equal(new Vector2(40f, 50f), moved.deltaPosition);
    }

    [Fact]
    public void The_wheel_turns_reach_the_engine()
    {
        _pointer.wheel = new NVector2(0f, 2f);
        Frames(1);

        // A wheel turn is not turned over as positions are: 2 stays 2.
        Assert.Equal(new Vector2(0f, 2f), Platform.InputModel.Input.mouseScrollDelta);
    }
}
