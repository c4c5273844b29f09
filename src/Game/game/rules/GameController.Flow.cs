using System.Collections;

namespace Match3.Game.Rules;

// The course of a game: the clock, the start sequence and the game-over sequence.
public sealed partial class GameController
{
    private const float ScreenChangeWait = 1f;
    private const float GameOverLinger = 0.5f;

    private Sequence? _startSequence;

    // The best score when this game started: a game that beats it saves the store once when it ends.
    private int _highscoreAtStart;

    // The player chose to quit: the game ends as when its clock runs out, and nothing it gains meanwhile keeps it going.
    private bool _quitting;

    protected override void Update()
    {
        FollowViewShape();
        if (state != GameState.Playing)
            return;
        timeLeft -= Time.deltaTime;
        if (score >= currentGoalScore && !_quitting)
        {
            currentGoalScore = NextGoalScore(currentGoalScore);
            timeLeft = RoundSeconds;
        }
        if (timeLeft <= 0f)
            GameOver();
    }

    /// <summary>
    /// Starts a game. A press while a game is starting or being played is ignored, so a double press
    /// of the play control cannot fill a second board over the first.
    /// </summary>
    public void StartGame()
    {
        if (state == GameState.Playing || _startSequence is { isRunning: true })
            return;
        _startSequence = StartSequence(IEStartGame());
    }

    /// <summary>Ends the game once the board has settled, unless time was added meanwhile; a second call while that runs does nothing.</summary>
    public void GameOver()
    {
        if (gameOver is { isRunning: true })
            return;
        Sequence started = StartSequence(IEGameOver());
        if (started.isRunning)
            gameOver = started; // one that ended at once has already cleared the handle
    }

    /// <summary>Ends the game in progress at once (the player confirmed it): it closes as a game whose clock ran out.</summary>
    public void QuitGame()
    {
        if (state != GameState.Playing)
            return;
        _quitting = true;
        timeLeft = 0f;
        GameOver();
    }

    private IEnumerator IEStartGame()
    {
        _quitting = false;
        GameEnding.Clear();
        score = 0;
        _highscoreAtStart = highscore;
        // Taking the last score back to 0 is no gain, and the last game's "Game Over" is no message of
        // this one: a new game shows "+0" and an empty message line, as the first game does.
        UIController.UpdateComboScore(0, 0);
        UIController.ShowMsg(null);
        currentGoalScore = StartGoalScore;
        timeLeft = RoundSeconds;
        BoardController.matchCounter = 0;
        UIController.ShowGameScreen();
        // The board's gems and spares are built now, once a run, and are in the pool when the board fills.
        BoardController.WarmGemPool();
        yield return new WaitForSeconds(ScreenChangeWait);

        TouchController.cancel = true;
        float landing = BoardController.CreateBoard();
        yield return new WaitForSeconds(landing);

        state = GameState.Playing;
        BoardController.UpdateBoard();
    }

    private IEnumerator IEGameOver()
    {
        while (BoardController.updatingBoard)
            yield return null;
        if (timeLeft > 0f && !_quitting)
        {
            gameOver = null; // time was added while the board settled: play on
            yield break;
        }

        TouchController.cancel = true;
        state = GameState.Menu;
        HintController.StopCurrentHint();
        HintController.StopHinting();
        UIController.ShowMsg("Game Over");
        GameEnding.Show(score, highscore > _highscoreAtStart);
        SaveNewHighScore();
        float cleared = BoardController.DestroyGems();
        yield return new WaitForSeconds(cleared + GameOverLinger);

        UIController.ShowMainScreen();
        _quitting = false;
        gameOver = null;
    }

    /// <summary>A new best is saved when its game ends, so a crash or a power cut later cannot take it.</summary>
    private void SaveNewHighScore()
    {
        if (highscore > _highscoreAtStart)
            Prefs.TrySave();
    }
}
