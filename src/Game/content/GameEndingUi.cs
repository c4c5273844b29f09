/*
 * Builds the end-of-game widgets and wires them into a GameEnding component added to the canvas
 * object itself. The banner hangs under the canvas and the last-score line under the main screen,
 * with texts left empty here.
 */
using static Match3.Content.UiBuild;

namespace Match3.Content;

/// <summary>The widgets of <see cref="GameEnding"/>: the banner over the board and the title's last-score line.</summary>
public static class GameEndingUi
{
    public const string BannerName = "GameEnding";
    public const string LastScoreName = "LastScoreText";

    private static readonly Color _card = new(0.99f, 0.96f, 0.90f, 0.96f);
    private static readonly Color _ink = new(0.24f, 0.16f, 0.10f, 1f);
    private static readonly Color _best = new(0.62f, 0.20f, 0.02f, 1f);

    public static GameEnding Build(Transform canvas, Transform mainScreen, GameObject extraTime)
    {
        GameEnding ending = canvas.gameObject.AddComponent<GameEnding>();
        var centre = new Vector2(0.5f, 0.5f);
        Image card = Panel(canvas, BannerName, new Layout(centre, centre, centre, Vector2.zero, new Vector2(600f, 300f)), _card);
        // With raycasts off, the card does not count as UI under a finger, which TouchController
        // would otherwise leave to the UI.
        card.raycastTarget = false;
        // Pinned at half the column's size, so the card follows the playfield's column as
        // ColumnFitter refits.
        PlayfieldLayout.PinToColumn(card.rectTransform, centre, PlayfieldLayout.ColumnSize * 0.5f, new Vector2(600f, 300f));
        ending.banner = card.gameObject.AddComponent<CanvasGroup>();
        ending.scoreText = PlainLabel(card.transform, "ScoreText", string.Empty, 88, Fill(top: 20f, bottom: 150f), TextAnchor.MiddleCenter, _ink);
        ending.bestText = PlainLabel(card.transform, "BestText", string.Empty, 72, Fill(top: 160f, bottom: 30f), TextAnchor.MiddleCenter, _best);
        ending.lastScoreText = PlainLabel(mainScreen, LastScoreName, string.Empty, 36,
            new Layout(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), centre, new Vector2(0f, -385f), new Vector2(640f, 50f)), TextAnchor.MiddleCenter, _ink);
        ending.hiddenAtEnd.Add(extraTime);
        return ending;
    }
}
