/*
 * Works the parameter scene with the scripted pointer and InputFeed, and checks both the state of
 * its widgets and the pixels drawn for them. A test opens the scene with OpenParms, finds a widget
 * through the screen's rows, and turns its place into window pixels with WindowCentre or
 * WindowRect. Capture comes before a look at pixels or labels, because Label finds texts in the
 * last frame drawn. The last test goes on from this scene through Example into a running game.
 */
using Match3.AdParams;
using Match3.Ads;
using Match3.Content;
using Match3.Desktop.Drawing;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;
using Platform.InputModel;
using Platform.Objects;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Input;

/// <summary>The tester's parameter scene in the real window: its rows, a switch, typing, the wheel, and the way back to a game.</summary>
public sealed class ParmsSceneWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    private static readonly RColor Paper = RColor.White;

    private ParmsSceneScript OpenParms()
    {
        SceneManager.LoadScene(ParmsScene.Name);
        // The canvas is looked up only after two frames, which give the scene time to load and lay
        // out its rows.
        Frames(2);
        return GameObject.Find(ParmsScene.CanvasName)!.GetComponent<ParmsSceneScript>()!;
    }

    private static NVector2 WindowCentre(Component widget)
    {
        Platform.Mathematics.Vector2 centre = widget.GetComponent<RectTransform>()!.screenRect.center;
        return new NVector2(centre.x, Screen.height - centre.y);
    }

    /// <summary>
    /// The upper edge is yMax for the engine but Y for the window. With a screen 800 high, a widget
    /// from y 100 to 150 gets the window Y 800 - 150 = 650.
    /// </summary>
    private static Rectangle WindowRect(Component widget)
    {
        Platform.Rendering.Rect r = widget.GetComponent<RectTransform>()!.screenRect;
        return new Rectangle(r.x, Screen.height - r.yMax, r.width, r.height);
    }

    /// <summary>
    /// Finds the caption's text first and climbs from it to the toggle around it. A caption that no
    /// row shows makes First throw.
    /// </summary>
    private static Toggle SwitchCaptioned(ParmsSceneScript screen, string caption) =>
        screen.rows.SelectMany(r => r.GetComponentsInChildren<Platform.UI.Text>()).First(t => t.text == caption).GetComponentInParent<Toggle>()!;

    [SkippableFact]
    public void The_rows_show_their_Chinese_texts_as_distinct_glyphs()
    {
        RequireWindow();
        OpenParms();
        // Set before the capture, since the glyphs are compared as that frame drew them.
        backend.renderer.lastFrame.recordGlyphs = true;
        Picture shot = Capture("parms.png");

        string[] texts = ["传统 - 激励视频", "coppa-未知", "gdpr-同意", "gdpr-拒绝", "adult-未成年人", "person-开启", "是否允许获取位置坐标", "是否允许获取AndroidId"];
        GlyphLooks.AssertDistinct(shot, backend.renderer.lastFrame, texts.Select(Label), Paper);
        Assert.True(InkShare(shot, Label("AppId").rect, [Paper]) > 0.01f, "\"AppId\" is not on the screen.");
    }

    [SkippableFact]
    public void A_click_turns_a_switch_and_its_knob_moves_to_the_other_end()
    {
        RequireWindow();
        ParmsSceneScript screen = OpenParms();
        Toggle idfa = SwitchCaptioned(screen, "是否允许获取IDFA");
        // Measured once, before the click: turning the switch moves the knob and leaves the track
        // in place, so the same points serve for both states.
        Rectangle track = WindowRect(idfa.GetComponentInChildren<SwitchGraphic>()!);
        // A point a quarter along the track: under the knob while off, on the green track while on.
        var leftQuarter = new Rectangle(track.X + track.Width * 0.25f - 2f, track.Y + track.Height * 0.5f - 2f, 4f, 4f);
        SwitchGraphic look = idfa.GetComponentInChildren<SwitchGraphic>()!;
        RColor onColour = ColorConvert.ToRaylib(look.onColor);
        // The 4 by 4 patch has about 16 pixels, so a share above 0.9 allows for one stray pixel.
        // On a track 40 wide from x 100 the patch spans 108 to 112, and the right one below 128 to
        // 132.
        Assert.True(Capture("switch-on.png").ShareNear(leftQuarter, onColour, 40) > 0.9f, "The switch does not show on.");

        ClickAt(WindowCentre(idfa));

        Assert.False(idfa.isOn);
        // The log line shows that the change reached the listener, beyond the toggle's own state.
        Assert.Contains("OnCustomIDFAListener -- False", Logs.DebugLines);
        Picture off = Capture("switch-off.png");
        Assert.True(off.ShareNear(leftQuarter, ColorConvert.ToRaylib(look.knobColor), 40) > 0.9f, "The knob did not move to the off end.");
        var rightQuarter = new Rectangle(track.X + track.Width * 0.75f - 2f, leftQuarter.Y, 4f, 4f);
        Assert.True(off.ShareNear(rightQuarter, ColorConvert.ToRaylib(look.offColor), 40) > 0.9f, "The track is not grey while off.");
    }

    [SkippableFact]
    public void A_drag_scrolls_the_list_and_does_not_turn_the_switch_it_started_on()
    {
        RequireWindow();
        ParmsSceneScript screen = OpenParms();
        Toggle location = SwitchCaptioned(screen, "是否允许获取位置坐标");
        NVector2 start = WindowCentre(location);
        // Taken before the press, as the distance scrolled is measured from here.
        float rowTop = WindowRect(screen.rows[0].GetComponent<RectTransform>()!).Y;

        pointer.Press(start);
        Frames(2);
        for (int step = 1; step <= 10; step++)
        {
            // Each step is counted from the start point, so ten steps of 30 px end 300 px above
            // it. A frame after each lets the scene follow the drag on its way.
            pointer.position = start - new NVector2(0f, 30f * step);
            Frames(1);
        }
        pointer.Release();
        Frames(2);

        // The switch starts on, so a release taken for a click would show here as off.
        Assert.True(location.isOn, "The drag turned the switch it started on.");
        float moved = rowTop - WindowRect(screen.rows[0].GetComponent<RectTransform>()!).Y;
        // The list moves up, so the row's Y shrinks and the difference is positive. Up to 50 of
        // the 300 px may be lost before the list follows.
        Assert.True(moved > 250f, $"The list moved {moved} px for a 300 px drag.");
        Capture("parms-dragged.png");
        Assert.True(Label("自定义UserId").rect.Y < start.Y, "The rows below did not come up.");
    }

    [SkippableFact]
    public void Typed_text_scrolls_inside_its_field_without_spilling_and_Enter_ends_the_edit()
    {
        RequireWindow();
        ParmsSceneScript screen = OpenParms();
        InputField userId = screen.rows.Select(r => r.GetComponentInChildren<InputField>()).First(f => f is not null)!;
        Rectangle title = Label("自定义UserId").rect;
        Rectangle field = WindowRect(userId);
        // The title's look before typing, kept to show later that no text was drawn across it.
        float[] titleBefore = Capture().Thumbnail(title, 24);

        ClickAt(WindowCentre(userId));
        Assert.True(userId.isFocused);
        const string typed = "tester-42-with-a-user-id-far-longer-than-its-field";
        InputFeed.TypeText(typed);
        Frames(1);
        Picture shot = Capture("input-long.png");

        Assert.Equal(typed, userId.text);
        // The title beside the field is untouched, and the field's right end shows the text's end.
        Assert.True(Picture.MeanDifference(titleBefore, shot.Thumbnail(title, 24)) < 0.01f, "The typed text spilled over the row's title.");
        Rectangle textBox = WindowRect(userId.textComponent!);
        // A strip 50 px wide that ends 10 px before the text box does. For a box from x 200 to 400
        // it spans 340 to 390.
        var fieldEnd = new Rectangle(textBox.X + textBox.Width - 60f, textBox.Y, 50f, textBox.Height);
        // The field's own background colour is what does not count as ink, so the share comes from
        // the letters.
        Assert.True(InkShare(shot, fieldEnd, [ColorConvert.ToRaylib(userId.targetGraphic!.color)]) > 0.03f, "The end of the text is not in view.");
        DrawnLabel drawn = Label(typed);
        // The label's rectangle is that of the whole text, including what is clipped. A left edge
        // outside the field therefore means the text is shifted to show its end.
        Assert.True(drawn.rect.X < field.X, "The text was not scrolled to show its end.");

        Logs.Clear();
        InputFeed.TapKey(KeyCode.Return);
        Frames(2);
        Assert.False(userId.isFocused);
        Assert.Equal(["userId = " + typed], Logs.DebugLines);
        // Out of focus the text shows from its start, still inside the field.
        Capture();
        Assert.True(Label(typed).rect.X >= field.X, "The text's start is not in view after the edit.");
    }

    [SkippableFact]
    public void The_wheel_scrolls_to_the_version_row_and_the_exit_leads_through_Example_to_a_playable_game()
    {
        RequireWindow();
        ParmsSceneScript screen = OpenParms();
        Rectangle viewport = WindowRect(GameObject.Find(ParmsScene.ScrollViewName)!.GetComponent<ScrollRect>()!);
        GameObject versionRow = screen.rows[^1];
        // Makes sure that the row needs scrolling. Without this the test could pass with a dead
        // wheel.
        Assert.True(WindowRect(versionRow.GetComponent<RectTransform>()!).Y > viewport.Y + viewport.Height, "The version row is in view before scrolling.");

        // The pointer rests over a row, so that the wheel turns go to the list.
        pointer.position = WindowCentre(screen.rows[5].GetComponent<RectTransform>()!);
        // Turns one notch a frame until 96 px below the row's top fit in the viewport: with its
        // bottom at 700, the loop ends once the row's Y is 604 or less. The limit of 40 ends the
        // loop if the list does not move, and the check below then fails.
        for (int i = 0; i < 40 && WindowRect(versionRow.GetComponent<RectTransform>()!).Y + 96f > viewport.Y + viewport.Height; i++)
        {
            pointer.wheel = new NVector2(0f, -1f);
            Frames(1);
            // Cleared after its frame, so that the frames after the loop do not scroll on.
            pointer.wheel = NVector2.Zero;
        }
        Picture shot = Capture("parms-scrolled.png");
        Rectangle version = WindowRect(versionRow.GetComponent<RectTransform>()!);
        // One pixel of tolerance allows for rounding in the layout.
        Assert.True(version.Y + version.Height <= viewport.Y + viewport.Height + 1f, "The wheel did not bring the version row into view.");
        Assert.True(InkShare(shot, Label("聚合版本").rect, [Paper]) > 0.01f, "\"聚合版本\" is not on the screen.");
        // The first row has scrolled out and is clipped away at the viewport's top.
        Assert.True(WindowRect(screen.rows[0].GetComponent<RectTransform>()!).Y < viewport.Y);

        ClickAt(WindowCentre(screen.rows[^2].transform.Find("Button")!.gameObject.GetComponent<Button>()!));
        Assert.True(SceneManager.GetSceneByName(ExampleScene.Name).IsValid(), "\"退出场景\" did not lead to Example.");
        Capture("example.png");
        Label(ExampleScene.GameCaption);

        ClickAt(WindowCentre(GameObject.Find(ExampleScene.GameButtonName)!.GetComponent<Button>()!));
        // The statistics panel comes as the title has faded in, and the column makes room for it: play is pressed where it then lies.
        FramesUntil(() => GameController.instance.IsAlive() && Control(PlayingSceneUi.MainScreenName).GetComponent<CanvasGroup>()!.alpha >= 1f
            && VipPanel.instance is VipPanel panel && panel.gameObject.activeInHierarchy, 5f, "the title and the statistics panel show");
        // The button's place is read only now, after the wait, since the panel's arrival moves it.
        ClickAt(WindowCentre(Control(PlayingSceneUi.MainScreenName + "/" + PlayingSceneUi.PlayButtonName).GetComponent<Button>()!));
        FramesUntil(() => GameController.state == GameState.Playing, 5f, "the game plays");
    }
}
