/*
 * Checks the title screen by pairing the labels and sprites recorded for the last frame with a
 * picture of the window, at its opening size and after a resize. Both tests wait for the fade-in
 * first, since a half-faded text would blur the colour checks. BackdropAround and DominantKind
 * turn pixels into a verdict and also serve GameScreenTests, so a change to their tolerances
 * affects both classes.
 */
using Match3.Board;
using Match3.Content;
using Match3.Desktop.Drawing;
using Match3.Desktop.Pictures;
using Match3.Desktop.Tests.Support;
using Platform.Animation;
using Platform.Objects;
using Platform.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Drawing;

/// <summary>The title screen as the window shows it: its texts, the play button and the animated menu gem.</summary>
public sealed class TitleScreenTests(WindowFixture fixture) : WindowTest(fixture)
{
    [SkippableFact]
    public void Title_screen_draws_its_texts_the_play_button_and_the_menu_gem()
    {
        RequireWindow();
        LoadPlayingScene();
        GameObject menuGem = GameObject.Find("MenuGem")!;
        Animator gemLook = menuGem.GetComponent<Animator>()!;
        // Waiting for Creating before Idle makes sure the gem has gone through its appearance, so
        // the Idle seen next is not one from before it.
        FramesUntil(() => ui.mainScreen!.alpha >= 1f && gemLook.currentState?.name == "Creating", 5f, "the title has faded in and the menu gem appears");
        FramesUntil(() => gemLook.currentState?.name == "Idle", 2f, "the menu gem has appeared");
        Picture shot = Capture("title.png");

        foreach (string text in new[] { PlayingSceneUi.Title, "High Score: 0", PlayingSceneUi.PlayCaption })
        {
            DrawnLabel label = Label(text);
            Assert.True(label.alpha > 0.99f, $"\"{text}\" is drawn faded ({label.alpha}).");
            // Ink is judged against the colours beside this very label, because the backdrop
            // differs from place to place.
            float ink = InkShare(shot, label.rect, BackdropAround(shot, label.rect));
            Assert.True(ink > 0.02f, $"The rectangle of \"{text}\" shows no text ({ink:P1} ink).");
        }

        // The play button's face is its own orange, behind its caption.
        DrawnLabel play = Label(PlayingSceneUi.PlayCaption);
        // Half the rectangle is enough, as the caption's own glyphs cover part of the face.
        Assert.True(shot.ShareNear(play.rect, new RColor(245, 140, 56, 255), 24) > 0.5f, "The play button's face is not drawn.");

        DrawnSprite gem = Assert.Single(backend.renderer.lastFrame.sprites, s => s.renderer.gameObject == menuGem);
        GemType kind = menuGem.GetComponent<BaseGem>()!._type;
        Assert.Equal(GameDataContentNames.GemSprite(kind), gem.spriteName);
        // Checked against the pixels as well, since a recorded sprite name does not prove that the
        // picture was drawn.
        Assert.Equal(kind, DominantKind(shot, gem.rect));
    }

    [SkippableFact]
    public void A_resized_window_resizes_the_screen_and_the_title_stays_centred_on_it()
    {
        RequireWindow();
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f, 3f, "the title has faded in");

        Raylib.SetWindowSize(700, 520);
        // The new size reaches the screen only as frames run, so the picture must wait for it.
        FramesUntil(() => Screen.width == 700 && Screen.height == 520, 3f, "the screen has taken the window's new size");
        Picture shot = Capture("resized.png");

        Assert.Equal((700, 520), (shot.width, shot.height));
        // The camera must follow the window's shape, 700 / 520 or about 1.346, compared to three
        // decimals.
        Assert.Equal(700f / 520f, Platform.Rendering.Camera.main!.aspect, 3);
        DrawnLabel title = Label(PlayingSceneUi.Title);
        // The middle of a window 700 wide is 350, with 2 pixels of leeway to either side.
        Assert.InRange(title.rect.X + title.rect.Width / 2, 348f, 352f);
        Assert.InRange(title.rect.Y, 0f, 520f - title.rect.Height);
        Assert.True(InkShare(shot, title.rect, BackdropAround(shot, title.rect)) > 0.02f, "The title is not drawn in the resized window.");
    }

    /// <summary>The colours just above and below a rectangle: what shows there when nothing is drawn over the backdrop.</summary>
    internal static List<RColor> BackdropAround(Picture shot, Rectangle rect)
    {
        // Samples one row of pixels 4 above the rectangle and one 4 below it, clear of the text's
        // own edges. A pixel within 6 of a colour already kept is dropped, so a smooth gradient
        // yields a short list instead of one entry per pixel.
        var colors = new List<RColor>();
        foreach (float y in new[] { rect.Y - 4, rect.Y + rect.Height + 4 })
            foreach (RColor pixel in shot.Pixels(new Rectangle(rect.X, y, rect.Width, 1)))
                if (colors.All(c => Picture.Distance(c, pixel) > 6))
                    colors.Add(pixel);
        return colors;
    }

    /// <summary>The kind whose main colour covers most of a rectangle of the picture.</summary>
    internal static GemType DominantKind(Picture shot, Rectangle rect) =>
        Enum.GetValues<GemType>().MaxBy(kind => shot.ShareNear(rect, Palette.MainColor(kind), 28));
}
