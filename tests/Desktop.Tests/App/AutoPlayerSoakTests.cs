using Match3.Desktop.App;
using Match3.Game.Rules;
using Match3.Tests.Support;
using Platform.Loop;
using Platform.Mathematics;

namespace Match3.Desktop.Tests.App;

/// <summary>
/// Autoplay for a quarter of an hour of game time on several seeds, headless and frame by frame
/// (a few seconds of real time each): the board must keep moving, game after game, and no warning
/// may come up. Long games find the rare frames a short test never meets.
/// </summary>
public sealed class AutoPlayerSoakTests : PlayingSceneTest
{
    private const int Minutes = 15;
    private const float StallSeconds = 30f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_board_keeps_moving_for_a_quarter_of_an_hour(int seed)
    {
        UniformRandom.Seed(seed);
        LoadPlayingScene();
        AutoPlayer.Add();
        int lastScore = -1, games = 0;
        float sinceChange = 0f;
        GameState lastState = GameState.Menu;
        for (int frame = 0; frame < Minutes * 60 * 60; frame++)
        {
            Engine.Step(Frame);
            if (GameController.state == GameState.Playing && lastState == GameState.Menu)
                games++;
            lastState = GameController.state;
            bool moved = GameController.score != lastScore || GameController.state == GameState.Menu;
            lastScore = GameController.score;
            sinceChange = moved ? 0f : sinceChange + Frame;
            Assert.True(sinceChange < StallSeconds, $"Seed {seed}: the board stopped moving in game {games} at frame {frame} (score {lastScore}, clock {GameController.timeLeft:F2}).");
        }
        Assert.True(games >= 2, $"Seed {seed}: only {games} games in {Minutes} minutes.");
        Assert.Empty(Logs.ErrorLines.Where(line => !line.StartsWith("webRequest", StringComparison.Ordinal)).Distinct());
    }
}
