/*
 * Plays one whole extra-time round in a real window: start a game, open the video from its
 * control, watch it to the end, close it and make a move. Video length, skip time, latency and
 * seed are set before the scene loads. While the video is up, the score, board and clock must stay
 * as they were, and the renderer's last frame must hold no game sprites or labels. After closing,
 * the clock has gained 120 seconds and the same kind of drag that was ignored before scores.
 */
using Match3.Ads;
using Match3.Board;
using Match3.Content;
using Match3.Desktop.Ads;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;
using Platform.Ads;
using Platform.Ads.Desktop;
using Platform.Mathematics;
using Platform.Rendering;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Tests.Ads;

/// <summary>Extra time in the window: the player presses the control, watches a rewarded video to its end, closes it, and the clock has gained two minutes.</summary>
public sealed class RewardedVideoWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    private static DesktopMediationSdk desktop => MediationSdk.desktop!;

    [SkippableFact]
    public void A_watched_video_over_the_game_adds_two_minutes_and_the_board_ignores_drags_meanwhile()
    {
        RequireWindow();
        desktop.settings.loadLatencySeconds = 0.1f;
        // With 6 seconds of video and skipping from 3, the wait below for 3 seconds left ends half
        // way through.
        desktop.settings.videoSeconds = 6f;
        desktop.settings.skipAfterSeconds = 3f;
        desktop.settings.seed = 5;
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f, 3f, "the title has faded in");
        Frames(1);
        ClickAt(Centre(Label(PlayingSceneUi.PlayCaption).rect));
        // A drag counts only when the board is at rest and touches are accepted, and the test
        // takes its move from the hints, so it waits for all of these together.
        FramesUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard && !TouchController.cancel && HintController.hasHints, 15f,
            "the board has settled with a move to make");
        Picture game = Capture("extra-time-before.png");

        ClickAt(ExtraTimeControl());
        if (desktop.fullWindowAd is null)
        {
            // None was ready when the press let go (a load under way may finish during the press,
            // and then the press shows it): that press only asked for one, the next shows it.
            FramesUntil(() => SimpleSdkManager.instance!.HasRewardAdReady(), 10f, "a rewarded video has loaded");
            ClickAt(ExtraTimeControl());
        }
        FullWindowAd video = desktop.fullWindowAd ?? throw new Xunit.Sdk.XunitException("the extra-time control opened no video");
        // Read once the video is open, as the clock runs until then; the later clock checks
        // compare with this value.
        float clock = GameController.timeLeft;
        Picture opened = Capture("extra-time-video.png");
        Rectangle whole = new(0, 0, game.width, game.height);
        Assert.True(Picture.MeanDifference(game.Thumbnail(whole, 16), opened.Thumbnail(whole, 16)) > 0.1f, "the video does not cover the game");
        // Black must fill more than 5 percent of the control's box, which a plain picture
        // difference could not tell apart from the video itself.
        Assert.True(InkShare(opened, AdLayout.Button(game.width), [new Raylib_cs.Color(0, 0, 0, 255)], 20) > 0.05f, "no skip control is drawn");
        // The video hides the game entirely, so the game is not drawn under it.
        Assert.Empty(backend.renderer.lastFrame.sprites);
        Assert.Empty(backend.renderer.lastFrame.labels);

        // A drag on the board during the video changes nothing.
        BaseGem?[,] board = (BaseGem?[,])BoardController.gemBoard.Clone();
        // A hinted move is one the game would accept, so an unchanged board means the drag was
        // ignored and not merely a useless swap.
        HintInfo move = HintController.instance!.hints[0];
        Drag(ScreenOf(move.gem), ScreenOf(move.swaps[0]));
        // Gives a swap time to start and show itself before the board and score are checked.
        Frames(30);
        Assert.Equal(0, GameController.score);
        Assert.Equal(board.Cast<BaseGem?>(), BoardController.gemBoard.Cast<BaseGem?>());
        Assert.Equal(clock, GameController.timeLeft);

        FramesUntil(() => video.secondsLeft <= 3f, 10f, "the countdown has run half way");
        Picture halfWay = Capture("extra-time-countdown.png");
        Assert.True(Picture.MeanDifference(opened.Thumbnail(whole, 16), halfWay.Thumbnail(whole, 16)) > 0.02f, "the video's picture does not move");
        FramesUntil(() => video.isEnded, 10f, "the video has played to its end");
        Frames(2);
        Capture("extra-time-ended.png");
        // Compared without a tolerance: even one frame of game time passing under the video would
        // fail here.
        Assert.Equal(clock, GameController.timeLeft); // game time stood still

        Rectangle close = AdLayout.Button(game.width);
        ClickAt(new NVector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        FramesUntil(() => desktop.fullWindowAd is null, 2f, "the video has closed");
        // The clock runs again as soon as the video closes, hence the tolerance: from 50 seconds
        // it must read between 169.95 and 170.05.
        Assert.Equal(clock + 120f, GameController.timeLeft, 0.05f);
        Picture after = Capture("extra-time-after.png");
        Assert.NotEmpty(backend.renderer.lastFrame.sprites);
        Assert.True(Picture.MeanDifference(game.Thumbnail(whole, 16), after.Thumbnail(whole, 16)) < 0.05f, "the game is not drawn again once the video has closed");

        // The board takes drags again.
        FramesUntil(() => !BoardController.updatingBoard && !TouchController.cancel && HintController.hasHints, 5f, "the board waits for a move");
        // Read again from the hints now that the board waits for a move, instead of reusing the
        // gems picked earlier.
        move = HintController.instance!.hints[0];
        Drag(ScreenOf(move.gem), ScreenOf(move.swaps[0]));
        FramesUntil(() => GameController.score > 0, 5f, "the move has scored");
    }

    /// <summary>
    /// Looks the label up at each call, so a second press aims at where the control is then.
    /// </summary>
    private NVector2 ExtraTimeControl() => Centre(Label(PlayingSceneUi.ExtraTimeCaption).rect);

    private void Drag(NVector2 from, NVector2 to)
    {
        pointer.Press(from);
        Frames(1);
        for (int step = 1; step <= 6; step++)
        {
            // Takes a frame at each sixth of the way, so that the game sees a moving touch and not
            // a jump from one gem to the other.
            pointer.position = NVector2.Lerp(from, to, step / 6f);
            Frames(1);
        }
        pointer.Release();
        Frames(1);
    }

    private NVector2 ScreenOf(BaseGem gem)
    {
        Vector3 world = gem.transform.position;
        Vector3 screen = Camera.main!.WorldToScreenPoint(world);
        // World-to-screen points count y upwards from the bottom, the pointer downwards from the
        // top: at a height of 800, a screen y of 300 becomes 500.
        return new NVector2(screen.x, Platform.Rendering.Screen.height - screen.y);
    }

    private static NVector2 Centre(Rectangle rect) => new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
}
