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
        Dictionary<GridPosition, Cell> cellsBefore = Cells();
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

        // The line cleared: at least three places hold another gem. Which kinds fall in is chance (a
        // gem may land where one of its kind was), so the picture is held to the board: every place
        // whose kind changed looks different.
        Dictionary<GridPosition, Cell> cellsAfter = Cells();
        Assert.True(cellsBefore.Count(c => cellsAfter[c.Key].gem != c.Value.gem) >= 3, "A scoring move left fewer than three places with another gem.");
        GridPosition[] kindChanged = [.. cellsBefore.Keys.Where(p => cellsAfter[p].type != cellsBefore[p].type)];
        GridPosition[] lookSame = [.. kindChanged.Where(p => !LookDifferent(before, cellsBefore[p].rect, after, cellsAfter[p].rect))];
        Assert.True(lookSame.Length == 0, $"{lookSame.Length} of the {kindChanged.Length} places whose gem changed kind look as before: " +
            string.Join(", ", lookSame.Select(p => $"{cellsBefore[p].type} to {cellsAfter[p].type} at {cellsBefore[p].rect}")));
        Assert.Contains(backend.renderer.lastFrame.labels, l => l.text == GameController.score.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Whether a place shows another picture: in its brightness's pattern, or in its colour (a red
    /// apple and a green lettuce can be about as bright).
    /// </summary>
    private static bool LookDifferent(Picture before, Rectangle was, Picture after, Rectangle now)
    {
        if (Picture.MeanDifference(before.Thumbnail(was, 8), after.Thumbnail(now, 8)) > 0.05f)
            return true;
        (float r, float g, float b) a = MeanColour(before, was), c = MeanColour(after, now);
        return MathF.Max(MathF.Abs(a.r - c.r), MathF.Max(MathF.Abs(a.g - c.g), MathF.Abs(a.b - c.b))) > 0.05f;
    }

    private static (float r, float g, float b) MeanColour(Picture picture, Rectangle area)
    {
        float r = 0f, g = 0f, b = 0f;
        int count = 0;
        foreach (Color pixel in picture.Pixels(area))
        {
            (r, g, b) = (r + pixel.R, g + pixel.G, b + pixel.B);
            count++;
        }
        float scale = 1f / (255f * Math.Max(1, count));
        return (r * scale, g * scale, b * scale);
    }

    private readonly record struct Cell(Rectangle rect, GemType type, BaseGem gem);

    private Dictionary<GridPosition, Cell> Cells() => backend.renderer.lastFrame.sprites
        .Where(s => s.renderer.GetComponent<BaseGem>() is not null && s.renderer.gameObject.name != "MenuGem")
        .Select(s => (s.rect, gem: s.renderer.GetComponent<BaseGem>()!))
        .ToDictionary(c => c.gem.position, c => new Cell(c.rect, c.gem.type, c.gem));

    private Rectangle RectOf(BaseGem gem) => Assert.Single(backend.renderer.lastFrame.sprites, s => s.renderer.gameObject == gem.gameObject).rect;

    private static NVector2 Centre(Rectangle rect) => new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
}
