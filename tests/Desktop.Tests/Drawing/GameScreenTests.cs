/*
 * Plays from the title into a new game and compares what the renderer recorded for the last frame
 * with the pixels captured from the window. The test waits for the title, clicks play, and waits
 * again until the board is at rest, because gems still moving would not line up. The recorded
 * sprites then give each gem's rectangle and kind, AssertGrid checks the layout, and the helpers
 * of TitleScreenTests judge the colours inside those rectangles.
 */
using System.Text.RegularExpressions;
using Match3.Board;
using Match3.Content;
using Match3.Desktop.Drawing;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;

namespace Match3.Desktop.Tests.Drawing;

/// <summary>The game screen after a click on play: the filled board as the window shows it, and the HUD.</summary>
public sealed partial class GameScreenTests(WindowFixture fixture) : WindowTest(fixture)
{
    private const int BoardSize = 6;

    [SkippableFact]
    public void Clicking_play_shows_a_six_by_six_board_of_gems_each_in_its_own_picture_and_the_running_clock()
    {
        RequireWindow();
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f, 3f, "the title has faded in");
        Frames(1);
        ClickAt(Center(Label(PlayingSceneUi.PlayCaption).rect));
        // The playing state alone is not enough: the board may still be updating, or touches may
        // still be cancelled, while gems are on the move.
        FramesUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard && !TouchController.cancel, 15f,
            "the board has filled and settled");
        Frames(30);
        Picture shot = Capture("game.png");

        // The title's menu gem carries a BaseGem too, so it is left out by name; otherwise it
        // could be counted with the board's 36.
        List<DrawnSprite> gems = [.. backend.renderer.lastFrame.sprites.Where(s => s.renderer.GetComponent<BaseGem>() is not null && s.renderer.gameObject.name != "MenuGem")];
        Assert.Equal(BoardSize * BoardSize, gems.Count);
        AssertGrid([.. gems.Select(g => g.rect.X + g.rect.Width / 2)], "columns");
        AssertGrid([.. gems.Select(g => g.rect.Y + g.rect.Height / 2)], "rows");

        var kindsShown = new HashSet<GemType>();
        foreach (DrawnSprite gem in gems)
        {
            GemType kind = gem.renderer.GetComponent<BaseGem>()!._type;
            Assert.Equal(GameDataContentNames.GemSprite(kind), gem.spriteName);
            // The sprite's name only tells what was asked for; the colours in the picture tell
            // that this kind really reached the window.
            Assert.Equal(kind, TitleScreenTests.DominantKind(shot, gem.rect));
            kindsShown.Add(kind);
        }
        // The kinds on a new board vary from run to run, so only a minimum variety is asked for,
        // not an exact set.
        Assert.True(kindsShown.Count >= 4, $"A new board shows only {kindsShown.Count} kinds.");

        // Exactly one label may read as two digits, a colon and two digits; a second match fails
        // here as much as none.
        DrawnLabel clock = Assert.Single(backend.renderer.lastFrame.labels, l => ClockText().IsMatch(l.text));
        Assert.True(InkShare(shot, clock.rect, TitleScreenTests.BackdropAround(shot, clock.rect)) > 0.02f, "The clock's text is not drawn.");
        Assert.DoesNotContain(backend.renderer.lastFrame.labels, l => l.text == PlayingSceneUi.PlayCaption);
    }

    /// <summary>Six equally spaced lines of centres, each with six gems.</summary>
    private static void AssertGrid(float[] centres, string what)
    {
        // Sorted centres join a line while they lie less than 3 pixels from its first member, so
        // small offsets cannot add up along a chain: 100 and 102 share a line, 103 opens a new
        // one.
        List<List<float>> lines = [];
        foreach (float centre in centres.Order())
        {
            if (lines.Count > 0 && centre - lines[^1][0] < 3f)
                lines[^1].Add(centre);
            else
                lines.Add([centre]);
        }
        Assert.True(lines.Count == BoardSize, $"The gems lie in {lines.Count} {what}, not {BoardSize}.");
        Assert.All(lines, line => Assert.Equal(BoardSize, line.Count));
        float[] positions = [.. lines.Select(l => l.Average())];
        // The outer lines set the spacing, and each line may stray 2 pixels from its even place.
        // With lines from 50 to 300 the pitch is 50, so the third must lie between 148 and 152.
        float pitch = (positions[^1] - positions[0]) / (BoardSize - 1);
        for (int i = 0; i < BoardSize; i++)
            Assert.InRange(positions[i] - (positions[0] + i * pitch), -2f, 2f);
    }

    private static System.Numerics.Vector2 Center(Raylib_cs.Rectangle rect) => new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);

    [GeneratedRegex(@"^\d\d:\d\d$")]
    private static partial Regex ClockText();
}
