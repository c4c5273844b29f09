namespace Match3.Game.Rules;

/// <summary>Whether a game is being played; the clock only runs while it is.</summary>
public enum GameState
{
    Menu = 0,
    Playing = 1,
}
