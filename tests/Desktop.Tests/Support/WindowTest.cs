using Match3.Desktop.App;
using Match3.Tests.Support;
using Platform.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Support;

/// <summary>
/// Base of the tests that draw the real playing scene in the real window: a fresh engine and
/// store (<see cref="PlayingSceneTest"/>), the shared window, and frames stepped by a fixed 1/60 s.
/// </summary>
[Collection(WindowCollection.Name)]
public abstract class WindowTest : PlayingSceneTest
{
    private readonly WindowFixture _fixture;

    protected WindowTest(WindowFixture fixture) => _fixture = fixture;

    /// <summary>First call of every window test: skips it without a display (fails it on CI), and puts the window back to its default state.</summary>
    protected void RequireWindow()
    {
        DisplayServer.Require();
        Assert.NotNull(_fixture.backend);
        Raylib.SetWindowSize(Match3.Desktop.Window.WindowOptions.DefaultWidth, Match3.Desktop.Window.WindowOptions.DefaultHeight);
        // Another window (a program test's) may have taken the focus, which would pause the game.
        Raylib.SetWindowFocused();
        pointer.Reset();
        // A new fast drawer: its sheet holds nothing of an earlier test's labels (and a comparison
        // that failed half way leaves the plain one).
        backend.UseDrawer(plainDrawing: false);
        backend.renderer.lastFrame.recordGlyphs = false;
        backend.ads.toasts.Clear(); // a toast of an earlier test would still be on the window
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; (backend.isPaused || !Raylib.IsWindowFocused()) && (i < 10 || clock.Elapsed.TotalSeconds < 2); i++)
        {
            backend.RunFrame(Frame);
            if (!backend.lastFrameDrawn)
                Thread.Sleep(1);
        }
        Assert.False(backend.isPaused, "The test window stays in the background.");
    }

    internal DesktopBackend backend => _fixture.backend!;

    internal ScriptedPointer pointer => _fixture.pointer!;

    /// <summary>The window's drawer, which is the fast one but while a test compares it with the plain one.</summary>
    internal Match3.Desktop.Drawing.Fast.FastDrawer fastDrawer => Assert.IsType<Match3.Desktop.Drawing.Fast.FastDrawer>(backend.drawer);

    /// <summary>Runs and draws frames of 1/60 s.</summary>
    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            backend.RunFrame(Frame);
    }

    /// <summary>
    /// Runs and draws frames until the condition holds; fails once <paramref name="maxSeconds"/> of game
    /// frames and as many real seconds have passed. The real bound matters for what the X server sends
    /// (a focus coming back): frames paused in the background are only polled and pass in microseconds.
    /// </summary>
    protected void FramesUntil(Func<bool> condition, float maxSeconds, string what)
    {
        int limit = (int)(maxSeconds / Frame);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; !condition() && (i < limit || clock.Elapsed.TotalSeconds < maxSeconds); i++)
        {
            backend.RunFrame(Frame);
            if (!backend.lastFrameDrawn)
                Thread.Sleep(1);
        }
        Assert.True(condition(), $"Timed out waiting until {what}.");
    }

    /// <summary>Runs and draws one more frame and reads it back from the window.</summary>
    internal Picture Capture(string? saveAs = null)
    {
        Picture? picture = null;
        backend.RunFrame(Frame, () => picture = Picture.TakeOver(DesktopBackend.ReadScreen()));
        if (saveAs is not null && Environment.GetEnvironmentVariable("MATCH3_SCREENSHOTS") is string folder && folder.Length > 0)
        {
            Directory.CreateDirectory(folder);
            picture!.Save(Path.Combine(folder, saveAs));
        }
        return picture!;
    }

    /// <summary>Clicks at a window point through the pointer, the way the mouse does.</summary>
    /// <summary>Gives the window another size and waits until the screen has taken it.</summary>
    protected void Resize(int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        FramesUntil(() => Screen.width == width && Screen.height == height, 3f, $"the screen has taken the window's size {width} x {height}");
    }

    protected void ClickAt(System.Numerics.Vector2 at)
    {
        pointer.Press(at);
        Frames(2);
        pointer.Release();
        Frames(2);
    }

    /// <summary>The labels drawn in the last frame whose text is <paramref name="text"/>.</summary>
    internal Match3.Desktop.Drawing.DrawnLabel Label(string text)
    {
        foreach (Match3.Desktop.Drawing.DrawnLabel label in backend.renderer.lastFrame.labels)
            if (label.text == text)
                return label;
        throw new Xunit.Sdk.XunitException($"No label \"{text}\" was drawn; drawn: {string.Join(", ", backend.renderer.lastFrame.labels.Select(l => '"' + l.text + '"'))}");
    }

    /// <summary>The share of a rectangle's pixels that stand out from the colours of the backdrop behind it.</summary>
    internal static float InkShare(Picture picture, Rectangle area, IReadOnlyList<RColor> backdrop, int tolerance = 40)
    {
        int ink = 0, all = 0;
        foreach (RColor pixel in picture.Pixels(area))
        {
            all++;
            if (backdrop.All(b => Picture.Distance(pixel, b) > tolerance))
                ink++;
        }
        return all == 0 ? 0f : (float)ink / all;
    }

    public override void Dispose()
    {
        _fixture.pointer?.Reset();
        base.Dispose();
    }
}
