using System.Text.RegularExpressions;
using Match3.Ads;
using Match3.Board;
using Match3.Content;
using Match3.Desktop.App;
using Match3.Desktop.Tests.Support;
using Match3.Device;
using Match3.Game.Rules;
using Platform.Ads;
using Platform.Ads.Desktop;
using Platform.Device;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Tests.Drawing;

/// <summary>
/// The fast drawer's shorter paths (labels and shapes from its sheet, the backdrop copied, opaque
/// pictures unblended) give the picture the plain drawer gives with raylib's own calls: the same
/// frame is drawn by both and compared pixel for pixel, on the screens a player sees most.
/// </summary>
public sealed partial class DrawerComparisonTests(WindowFixture fixture) : WindowTest(fixture)
{
    // A copy from the sheet blends a label's or a shape's coverage once, where drawing it anew
    // blends glyph after glyph (or triangle after triangle), each rounded to 8 bits; and the copied
    // backdrop samples its texels where the plain drawer filters them at their centres. Either
    // leaves an edge pixel a level or two apart (here at most 2, on a few hundred of the window's
    // 360 000 pixels), never more than 3, as the sheet's own tests find; a drawing in the wrong
    // place or colour differs by far more, or everywhere.
    private const int Tolerance = 3;
    private const float MostDifferingShare = 0.01f;

    // Frames the fast drawer needs before a drawing that stays as it is comes from its sheet:
    // the first draws it as it is, the second puts it on the sheet, the third draws the copy.
    private const int FramesToTheSheet = 3;

    private static DesktopMediationSdk desktop => MediationSdk.desktop!;

    public static TheoryData<string> Screens => ["the title", "a game", "the statistics panel counting down", "a rewarded video"];

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void The_plain_drawer_gives_the_fast_drawers_picture(string screen)
    {
        RequireWindow();
        desktop.settings.loadLatencySeconds = 0.1f;
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f && VipPanel.instance is { isActiveAndEnabled: true } && StatusBar.visible, 5f,
            "the title has faded in under the panel and the status bar");
        switch (screen)
        {
            case "a game":
                StartAGame();
                break;
            case "the statistics panel counting down":
                // A cooldown as after a panel video: the panel's status line counts it down.
                SaveTime.SaveTimes(3600f);
                AdManager.instance!.TryLoadAd(SaveTime.LoadTime());
                FramesUntil(() => backend.renderer.lastFrame.labels.Any(l => Countdown().IsMatch(l.text)), 3f, "the status line counts down the cooldown");
                break;
            case "a rewarded video":
                StartAGame();
                desktop.settings.videoSeconds = 60f;
                FramesUntil(() => AdManager.instance!.HasRewardAdReady(), 10f, "a rewarded video has loaded");
                game.PlayAd();
                FramesUntil(() => desktop.fullWindowAd is { elapsedSeconds: >= 2f }, 5f, "the video has played two seconds");
                break;
        }

        (Picture fast, Picture plain) = DrawnByBoth(screen);
        AssertSamePicture(fast, plain, screen);
    }

    [SkippableFact]
    public void A_new_fast_drawers_first_frame_takes_its_shapes_white_from_the_font_and_gives_the_plain_drawers_picture()
    {
        RequireWindow();
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f && VipPanel.instance is { isActiveAndEnabled: true } && StatusBar.visible, 5f,
            "the title has faded in under the panel and the status bar");
        Assert.True(backend.font.whitePoint is not null, "The font's atlas has no white square: the first frame's shapes were not drawn from it.");

        backend.UseDrawer(plainDrawing: false);
        Picture fast = Redrawn();
        Assert.Equal(0, fastDrawer.sheet.cachedLastFrame);
        // As at start-up, where the first frame comes before the backdrop can be copied: then it is drawn in the labels' state.
        backend.UseDrawer(plainDrawing: false);
        fastDrawer.copyBackdrop = false;
        Picture fastWithBackdropDrawn = Redrawn();
        backend.UseDrawer(plainDrawing: true);
        Picture plain;
        try
        {
            plain = Redrawn();
        }
        finally
        {
            backend.UseDrawer(plainDrawing: false);
        }
        Save(fast, plain, "the first frame");
        AssertSamePicture(fast, plain, "a new fast drawer's first frame of the title");
        AssertSamePicture(fastWithBackdropDrawn, plain, "a new fast drawer's first frame of the title, its backdrop drawn rather than copied");
    }

    private static void AssertSamePicture(Picture fast, Picture plain, string screen)
    {
        int beyond = 0, differing = 0, worst = 0;
        for (int y = 0; y < fast.height; y++)
        {
            for (int x = 0; x < fast.width; x++)
            {
                int distance = Picture.Distance(fast[x, y], plain[x, y]);
                worst = Math.Max(worst, distance);
                differing += distance > 0 ? 1 : 0;
                beyond += distance > Tolerance ? 1 : 0;
            }
        }
        Assert.True(beyond == 0, $"On {screen}, {beyond} pixels differ by more than {Tolerance} levels between the drawers (at most by {worst}).");
        Assert.True(differing <= MostDifferingShare * fast.width * fast.height, $"On {screen}, {differing} pixels differ between the drawers: more than rounding at edges.");
    }

    /// <summary>The same frame drawn by the fast drawer once its sheet serves it, then by the plain one; again should the status bar's minute turn between the two.</summary>
    private (Picture fast, Picture plain) DrawnByBoth(string screen)
    {
        for (int attempt = 0; ; attempt++)
        {
            for (int i = 0; i < FramesToTheSheet; i++)
                backend.Redraw();
            Picture fast = Redrawn();
            string? fastClock = backend.renderer.lastFrame.statusBar?.clock;
            Assert.True(fastDrawer.sheet.cachedLastFrame > 0, $"On {screen}, the fast drawer drew nothing from its sheet: nothing was compared.");
            if (!desktopAdCovers)
                Assert.False(backend.renderer.lastFrame.cleared, $"On {screen}, the fast drawer did not take the backdrop in place of the clear.");

            backend.UseDrawer(plainDrawing: true);
            Picture plain;
            try
            {
                plain = Redrawn();
                if (!desktopAdCovers)
                    Assert.True(backend.renderer.lastFrame.cleared, "The plain drawer drew over a window it had not cleared.");
            }
            finally
            {
                backend.UseDrawer(plainDrawing: false);
            }
            if (backend.renderer.lastFrame.statusBar?.clock == fastClock || attempt > 0)
            {
                Save(fast, plain, screen);
                return (fast, plain);
            }
        }
    }

    private static bool desktopAdCovers => desktop.fullWindowAd is not null;

    private Picture Redrawn()
    {
        Picture? picture = null;
        backend.Redraw(() => picture = Picture.TakeOver(DesktopBackend.ReadScreen()));
        return picture!;
    }

    private static void Save(Picture fast, Picture plain, string screen)
    {
        if (Environment.GetEnvironmentVariable("MATCH3_SCREENSHOTS") is not string folder || folder.Length == 0)
            return;
        Directory.CreateDirectory(folder);
        string name = screen.Replace(' ', '-');
        fast.Save(Path.Combine(folder, $"drawer-fast-{name}.png"));
        plain.Save(Path.Combine(folder, $"drawer-plain-{name}.png"));
    }

    private void StartAGame()
    {
        ClickAt(Centre(Label(PlayingSceneUi.PlayCaption).rect));
        FramesUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard && !TouchController.cancel, 15f, "the board has filled and settled");
    }

    private static NVector2 Centre(Rectangle rect) => new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);

    [GeneratedRegex(@"^\d{2}:\d{2}:\d{2}$")]
    private static partial Regex Countdown();
}
