using Match3.Board;
using Match3.Content;
using Match3.Desktop.Drawing;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Tests.Input;

/// <summary>A move played with the mouse in the window: a drag from a gem onto its neighbour.</summary>
public sealed class BoardDragTests(WindowFixture fixture) : WindowTest(fixture)
{
    [SkippableFact]
    public void Dragging_a_gem_onto_a_neighbour_that_makes_a_line_clears_it_and_scores()
    {
        RequireWindow();
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f, 3f, "the title has faded in");
        Frames(1);
        ClickAt(Centre(Label(PlayingSceneUi.PlayCaption).rect));
        FramesUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard && !TouchController.cancel && HintController.hasHints, 15f,
            "the board has settled with a move to make");
        Frames(5);
        Rectangle[] cells = [.. backend.renderer.lastFrame.sprites.Where(s => s.renderer.GetComponent<BaseGem>() is not null && s.renderer.gameObject.name != "MenuGem").Select(s => s.rect)];
        Picture before = Capture("before-drag.png");

        HintInfo move = HintController.instance!.hints[0];
        NVector2 from = Centre(RectOf(move.gem)), to = Centre(RectOf(move.swaps[0]));
        pointer.Press(from);
        Frames(1);
        for (int step = 1; step <= 6; step++)
        {
            pointer.position = NVector2.Lerp(from, to, step / 6f);
            Frames(1);
        }
        pointer.Release();
        FramesUntil(() => GameController.score > 0, 5f, "the move has scored");
        FramesUntil(() => !BoardController.updatingBoard && !TouchController.cancel, 15f, "the board has settled again");
        Frames(5);
        Picture after = Capture("after-drag.png");

        int changed = cells.Count(cell => Picture.MeanDifference(before.Thumbnail(cell, 8), after.Thumbnail(cell, 8)) > 0.05f);
        Assert.True(changed >= 3, $"Only {changed} cells of the board look different after a scoring move.");
        Assert.Contains(backend.renderer.lastFrame.labels, l => l.text == GameController.score.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private Rectangle RectOf(BaseGem gem) => Assert.Single(backend.renderer.lastFrame.sprites, s => s.renderer.gameObject == gem.gameObject).rect;

    private static NVector2 Centre(Rectangle rect) => new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
}
