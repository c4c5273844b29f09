/*
 * Lays a half-transparent panel over the whole screen and makes the same drag with it shown and
 * hidden. The drag runs 0.9 units to the right from (2,2), enough to ask for a swap, so only the
 * panel decides whether the board starts to update. In both cases no element may stay held once
 * the finger is up.
 */
namespace Match3.Tests.Board;

/// <summary>The board and the UI share the pointer: a touch that lands on a shown panel is the panel's.</summary>
public class TouchOverUiTests : BoardTest
{
    private const string NoMoves = "OLMABM/LOAMLA/ABBOLL/AABMOM/OLOLBA/OMABAO";

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_drag_on_a_gem_swaps_only_while_no_shown_panel_lies_over_it(bool panelShown, bool swaps)
    {
        LoadPlayingScene();
        StartGameAndSettle();
        ReplaceBoard(NoMoves);
        GameObject panel = PanelOverTheWholeScreen();
        panel.SetActive(panelShown);
        // One frame passes after the panel is switched, before the first touch.
        Engine.Step(Frame);

        Vector2 from = TouchScript.ScreenPointOf(BoardController.GetWorldPosition(2, 2));
        Vector2 to = TouchScript.ScreenPointOf(BoardController.GetWorldPosition(2, 2) + new Vector3(0.9f, 0f, 0f));
        TouchScript.Drag(from, to, moveFrames: 3);

        Assert.Equal(swaps, BoardController.updatingBoard);
        Assert.Null(TouchController.instance!.elementClicked);
    }

    /// <summary>
    /// The sorting order of 10 is set on the overlay's own canvas, and the stretched panel fills
    /// that canvas.
    /// </summary>
    private static GameObject PanelOverTheWholeScreen()
    {
        var canvasObject = new GameObject("Overlay");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        _ = canvas.rectTransform;
        var panel = new GameObject("Panel");
        panel.transform.SetParent(canvasObject.transform, worldPositionStays: false);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.5f);
        return panel;
    }
}
