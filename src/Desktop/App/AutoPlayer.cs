using Match3.Board;
using Match3.Game.Rules;
using Platform.Logging;
using Platform.Loop;
using Platform.Objects;
using Raylib_cs;

namespace Match3.Desktop.App;

/// <summary>
/// Plays by itself (--autoplay): starts a game from the title screen and, whenever the board waits
/// for the player, makes the first move the hints know of. Each change of the score goes to the
/// debug log as "Auto-play: score N", so a watcher (a test, a measuring script) can follow the game.
/// It keeps its window in front: nobody is there to bring back a game paused in the background.
/// </summary>
internal sealed class AutoPlayer : Component
{
    // Lets the title (or the end of the last game) settle before the next game starts.
    private const float MenuWaitSeconds = 1.5f;

    private const string ScorePrefix = "Auto-play: score ";

    private float _menuSince = -1f;
    private int _lastScore;

    // The score's line is written into these characters: it comes with every move, and makes no string.
    private readonly char[] _scoreLine = new char[ScorePrefix.Length + 11];

    /// <summary>Adds the player to the loaded scene.</summary>
    public static AutoPlayer Add() => new GameObject(nameof(AutoPlayer)).AddComponent<AutoPlayer>();

    protected override void Update()
    {
        if (Raylib.IsWindowReady() && !Raylib.IsWindowFocused())
            Raylib.SetWindowFocused();
        if (GameController.instance is not GameController game)
            return;
        if (GameController.state == GameState.Menu)
            StartWhenTheTitleSettled(game);
        else
            MoveWhenTheBoardWaits();
    }

    private void StartWhenTheTitleSettled(GameController game)
    {
        if (game.gameOver is not null)
            return;
        float now = Time.realtimeSinceStartup;
        if (_menuSince < 0f)
            _menuSince = now;
        if (now - _menuSince >= MenuWaitSeconds)
        {
            game.StartGame();
            _menuSince = -1f;
        }
    }

    private void MoveWhenTheBoardWaits()
    {
        int score = GameController.score;
        if (score != _lastScore)
        {
            _lastScore = score;
            LogScore(score);
        }
        if (GameController.state != GameState.Playing || TouchController.cancel || BoardController.updatingBoard)
            return;
        // Once the clock has run out, the board hands itself back without looking for moves, and the
        // hints it still holds are of the board before the last cascade: their gems may be gone. A move
        // then would hold off the game over frame after frame (each in the Update before the game-over
        // sequence looks), swapping gems that are no longer there.
        if (GameController.timeLeft <= 0f)
            return;
        if (HintController.instance is not HintController hints || hints.hints.Count == 0)
            return;
        HintInfo move = hints.hints[0];
        if (!IsOnBoard(move.gem) || !IsOnBoard(move.swaps[0]))
            return;
        BoardController.TryMatch(move.gem, move.swaps[0]);
    }

    private void LogScore(int score)
    {
        ScorePrefix.CopyTo(_scoreLine);
        score.TryFormat(_scoreLine.AsSpan(ScorePrefix.Length), out int digits, provider: System.Globalization.CultureInfo.InvariantCulture);
        Log.Debug(_scoreLine.AsSpan(0, ScorePrefix.Length + digits));
    }

    private static bool IsOnBoard(BaseGem gem) => gem.IsAlive() && ReferenceEquals(BoardController.GetGem(gem.position), gem);
}
