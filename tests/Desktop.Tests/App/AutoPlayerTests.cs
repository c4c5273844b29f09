using Match3.Board;
using Match3.Desktop.App;
using Match3.Game.Rules;
using Match3.Tests.Support;
using Platform.Loop;
using Platform.Objects;

namespace Match3.Desktop.Tests.App;

/// <summary>The player that plays by itself, headless: it must never hold off a game over nor swap gems that are gone.</summary>
public sealed class AutoPlayerTests : PlayingSceneTest
{
    /// <summary>
    /// The state a rare frame leaves: the clock reaches 0 in the very frame the board settles, so the
    /// game-over sequence (started in that frame) first looks in the next one, after the Updates. The
    /// board has handed itself back without looking for moves (the time is up), and the hints it still
    /// holds are of the board before the last cascade, whose gems are gone. A move made from them in
    /// that Update swapped destroyed gems ("Sequence not started on Gem: ...") and switched the board
    /// busy again before the game over could look, frame after frame: the board stopped for good.
    /// </summary>
    [Fact]
    public void With_the_clock_run_out_and_the_board_handed_back_no_move_is_made_from_the_old_hints_and_the_game_ends()
    {
        LoadPlayingScene();
        AutoPlayer player = AutoPlayer.Add();
        player.enabled = false;
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Menu && game.gameOver is null, 5f));
        game.StartGame();
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Playing && !TouchController.cancel, 10f));

        BoardController.EnableUpdateBoard(true); // the last cascade runs
        GameController.timeLeft = 0f;
        Engine.Step(Frame); // the game-over sequence starts and waits for the board
        Assert.True(game.gameOver is { isRunning: true });
        BaseGem gone = HintController.instance!.hints[0].gem;
        BoardController.DestroyGems([gone]); // cleared by the cascade; the hints still name it
        Engine.StepUntil(() => !gone.IsAlive(), 2f);
        BoardController.EnableUpdateBoard(false); // the board hands itself back, after the game over has looked
        player.enabled = true;

        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Menu, 5f), "the game over never came: the board kept being moved");
        Assert.DoesNotContain(Logs.ErrorLines, line => line.StartsWith("Sequence not started", StringComparison.Ordinal));
    }
}
