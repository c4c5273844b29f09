using Match3.Board;
using Match3.Content;
using Match3.Desktop.Input;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Tests.Input;

/// <summary>The real mouse's clicks, sent to the window faster than a frame, as a quick finger on a touchpad sends them.</summary>
public sealed class ShortClickWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    [SkippableFact]
    public void Clicks_pressed_and_released_between_two_frames_press_a_button_and_pick_a_gem_once_each()
    {
        RequireWindow();
        var mouse = new RaylibPointer();
        Skip.IfNot(mouse.seesShortClicks, "The window does not run on X11 with its input extension.");
        IPointerSource scripted = backend.input.pointer;
        backend.input.pointer = mouse;
        try
        {
            LoadPlayingScene();
            FramesUntil(() => ui.mainScreen!.alpha >= 1f, 3f, "the title has faded in");
            Frames(1);

            ShortClick(Centre(Label(PlayingSceneUi.PlayCaption).rect));
            FramesUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard && !TouchController.cancel && HintController.hasHints, 15f,
                "the short click has started a game and the board has settled");
            Frames(5);

            BaseGem gem = HintController.instance!.hints[0].gem;
            ShortClick(Centre(Assert.Single(backend.renderer.lastFrame.sprites, s => s.renderer.gameObject == gem.gameObject).rect));
            Frames(4);
            // Counted twice (as the window's own press and again as a short click) it would be let go again.
            Assert.Same(gem, GemPicker.instance!.selected);
        }
        finally
        {
            backend.input.pointer = scripted;
        }
    }

    /// <summary>Presses and releases the left button at a window point in one go, then lets one frame read it.</summary>
    private void ShortClick(NVector2 at)
    {
        NVector2 window = Raylib.GetWindowPosition();
        Skip.IfNot(X11Pointer.Click((int)(window.X + at.X), (int)(window.Y + at.Y)), "No XTest on this display.");
        Frames(1);
    }

    private static NVector2 Centre(Rectangle rect) => new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
}
