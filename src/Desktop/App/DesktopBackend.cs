using Match3.Desktop.Ads;
using Match3.Desktop.Audio;
using Match3.Desktop.Drawing;
using Match3.Desktop.Drawing.Fast;
using Match3.Desktop.Input;
using Match3.Desktop.Native;
using Match3.Desktop.Pictures;
using Match3.Desktop.Text;
using Match3.Desktop.Window;
using Platform.Loop;
using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Match3.Desktop.App;

/// <summary>
/// The engine's raylib backend: the window, the game's font, pictures and sounds, and one frame
/// at a time (<see cref="RunFrame"/>): window state to the engine, input in, the engine's frame,
/// sound, drawing through the drawer chosen at start-up (with the paused notice over it while the
/// window is in the background). The program runs it in its loop; window tests drive it frame by frame.
/// </summary>
internal sealed class DesktopBackend : IDisposable
{
    private readonly BackgroundPause _pause = new();
    private readonly PausedRedraw _redraw = new();
    private readonly BackdropSizer _backdrop = new();
    // How far beyond the last frame's change the next frame is drawn at first: what moves (a
    // pulsing gem) mostly stays inside, and the frame is drawn once.
    private const int ChangeMargin = 6;

    // A frame that looks as the last is still shown this often: a window uncovered on a desktop
    // without a compositor gets its picture back, and no frame is an expose the window missed.
    private const double ShowUnchangedSeconds = 1.0;

    private long _lastFrameTicks = -1;
    private RetainedFrame? _retained;
    // On a software GL, frames are shown from the back buffer without a swap, so it keeps the last
    // frame and the next is drawn there only where it changed; elsewhere the kept picture does that.
    private SubBufferPresent? _inPlace;
    private bool _backBufferHoldsFrame;
    private DirtyArea _lastChange = DirtyArea.Whole;
    private DirtyArea _sceneChange = DirtyArea.Whole;
    // Frames are drawn into the kept picture while they change in small parts (a pulsing gem, a
    // clock), and directly onto the window while they change in large ones (a game's board, the
    // title fading in), where the kept picture's copy would only add to the frame. Some frames in
    // a row decide, so that a game's quieter frames do not flip the way back and forth.
    private const float SmallChangeShare = 0.25f;
    private const int FramesToRetain = 3;
    private const int FramesToDrawDirectly = 2;
    private bool _retaining;
    private int _changesAgainstTheWay;
    private bool _redrawWhole = true;
    private int _drawnWidth, _drawnHeight;
    private bool _drawnFocused;
    private long _shownTicks;
    private bool _disposed;
    private bool _firstFrameShown;
    private bool _picturesPainted;

    private DesktopBackend(GameWindow window, GameFont font, PictureLibrary pictures, AudioDevice audio, IPointerSource pointer, bool plainDrawing)
    {
        this.window = window;
        this.font = font;
        this.pictures = pictures;
        this.audio = audio;
        text = new TextDrawer(font);
        drawer = NewDrawer(plainDrawing);
        // The plain drawer keeps nothing between frames: it draws every frame whole.
        _inPlace = plainDrawing ? null : SubBufferPresent.TryOpen();
        _retained = plainDrawing || _inPlace is not null ? null : new RetainedFrame();
        renderer = new FrameRenderer(pictures, text);
        pausedNotice = new PausedNotice(text);
        ads = new AdScreen(text);
        input = new InputBridge(pointer, readDevices: pointer is RaylibPointer);
        fullScreen = new FullScreenToggle();
    }

    /// <summary>
    /// Opens the window and loads the font, the pictures and (unless <paramref name="sound"/> is off)
    /// the sounds. <paramref name="whileOpening"/> is the program's own work beside the window's
    /// opening; it is waited for once the window is open, before anything is loaded.
    /// </summary>
    public static DesktopBackend Open(WindowOptions windowOptions, bool sound, IPointerSource? pointer = null, Task? whileOpening = null)
    {
        if (!windowOptions.plainDrawing)
            FastDrawer.TuneProcess();
        // The glyphs and the backdrop need no window: they are made while it opens.
        Task<FontAtlas> glyphs = Task.Run(() => FontAtlas.Load(GameFont.DefaultFolder, GameFont.DefaultPixelSize));
        Task<NativeBuffer> background = Task.Run(PaintBackground);
        var window = new GameWindow(windowOptions);
        // The mouse's watch of the X server opens a connection of its own: beside the uploads, once
        // the window has set Xlib up for threads.
        Task<IPointerSource> pointerOpening = pointer is null ? Task.Run<IPointerSource>(() => new RaylibPointer()) : Task.FromResult(pointer);
        try
        {
            whileOpening?.GetAwaiter().GetResult();
            GameFont font = GameFont.Load(glyphs.GetAwaiter().GetResult());
            PictureLibrary pictures;
            using (NativeBuffer backgroundPixels = background.GetAwaiter().GetResult())
                pictures = PictureLibrary.PaintAll(backgroundPixels.span);
            AudioDevice audio = AudioDevice.Open(sound);
            return new DesktopBackend(window, font, pictures, audio, pointerOpening.GetAwaiter().GetResult(), windowOptions.plainDrawing);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    private static NativeBuffer PaintBackground()
    {
        var pixels = new NativeBuffer(BackgroundPainter.ByteCount);
        BackgroundPainter.PaintPixels(pixels.span);
        return pixels;
    }

    public GameWindow window { get; }
    public GameFont font { get; }
    public PictureLibrary pictures { get; }
    public AudioDevice audio { get; }
    public TextDrawer text { get; }

    /// <summary>How the frames reach raylib: <see cref="FastDrawer"/>, or <see cref="PlainDrawer"/> when the window options ask for it.</summary>
    public IDrawer drawer { get; private set; }

    public FrameRenderer renderer { get; }
    public InputBridge input { get; }

    /// <summary>F11 and Alt+Enter: the window full-screen and back.</summary>
    public FullScreenToggle fullScreen { get; }
    public PausedNotice pausedNotice { get; }

    /// <summary>The ads on the window: they draw over the game and take the pointer while they cover it.</summary>
    public AdScreen ads { get; }

    /// <summary>Managed bytes the engine's frames (the game's own code) allocated on this thread so far; the rest of a frame is the backend's.</summary>
    public long engineAllocatedBytes { get; private set; }

    /// <summary>Paints the backdrop again when the window's size would stretch it.</summary>
    public BackdropSizer backdrop => _backdrop;

    /// <summary>Whether game time stands still because the window is in the background.</summary>
    public bool isPaused => _pause.isPaused;

    /// <summary>The part of the window the last drawn frame was drawn again in: none, a rectangle (drawn only there) or the whole window.</summary>
    public DirtyArea lastChange => _lastChange;

    /// <summary>Whether the last frame was drawn; a frame paused in the background is mostly only polled (<see cref="PausedRedraw"/>).</summary>
    public bool lastFrameDrawn { get; private set; }

    /// <summary>
    /// Runs and draws one frame. The engine steps by <paramref name="fixedDelta"/> when given (tests),
    /// else by the real time since the last frame. <paramref name="beforePresent"/> runs once the
    /// frame is drawn and before it is shown, when the picture can still be read back. While the
    /// window is paused in the background most frames are not drawn, only polled; a frame that
    /// is to be read back always is.
    /// </summary>
    public void RunFrame(float? fixedDelta = null, Action? beforePresent = null)
    {
        // Pictures the first frame did not need are painted once it is shown. The backdrop's copy (a
        // shader to build) waits for the frame after: it neither holds up the first frame nor adds
        // to what start-up holds at its peak, since it reuses what painting freed.
        bool mayCopyBackdrop = _picturesPainted;
        if (_firstFrameShown)
        {
            pictures.PaintPending();
            _picturesPainted = true;
        }
        window.BeginFrame();
        window.SyncScreen();
        _backdrop.Update(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), pictures);
        _pause.Update(window.isMinimized, window.isFocused);
        float step = fixedDelta ?? RealStep();
        if (!ads.Update(input.pointer, step, _pause.isPaused, Raylib.GetScreenWidth()))
            input.Poll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Step(step);
        engineAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        fullScreen.Update();
        audio.Update(_pause.isPaused);

        bool draw = _redraw.ShouldDraw(_pause.isPaused, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) || beforePresent is not null;
        lastFrameDrawn = draw && Draw(mayCopyBackdrop, beforePresent);
        if (!lastFrameDrawn)
        {
            // Nothing is shown; the window's events still come in, and in front the loop keeps its pace.
            Raylib.PollInputEvents();
            if (!_pause.isPaused)
                window.WaitOutFrame();
        }
    }

    /// <summary>
    /// Draws the frame as it stands once more, with neither the engine stepped nor input read, so
    /// that two drawers can be compared on the same frame. <paramref name="beforePresent"/> as in <see cref="RunFrame"/>.
    /// </summary>
    public void Redraw(Action? beforePresent = null)
    {
        _redrawWhole = true;
        Draw(_picturesPainted, beforePresent);
    }

    /// <summary>Draws the frame; false when it would look as the one shown and was not shown again.</summary>
    private bool Draw(bool mayCopyBackdrop, Action? beforePresent)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // A new size, a focus change or a pause shows the window anew, whatever the scene did.
        if (width != _drawnWidth || height != _drawnHeight || window.isFocused != _drawnFocused || _pause.isPaused)
            _redrawWhole = true;
        (_drawnWidth, _drawnHeight, _drawnFocused) = (width, height, window.isFocused);
        bool covered = ads.coversWindow;
        if (!covered)
            renderer.Prepare(drawer, mayCopyBackdrop);
        // The ads and the paused notice are not in the frame's list: while they draw, the window is drawn whole.
        bool overlays = _pause.isPaused || !ads.drawsNothing;
        if (_inPlace is not null && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height)
            return DrawInPlace(width, height, covered, overlays, beforePresent);
        _backBufferHoldsFrame = false;
        // While everything moves (a game's board), the window is drawn directly: the kept picture would only add its copy.
        bool retain = _retained is not null && !covered && !overlays && _retaining;
        if (retain && _retained!.Begin(width, height))
            return DrawRetained(width, height, beforePresent);
        _retained?.Forget();
        DrawDirect(covered, beforePresent);
        if (overlays)
            renderer.lastFrame.list.AddUnknown();
        DirtyArea sceneChange = renderer.Changes(width, height);
        renderer.Commit();
        FollowChanges(sceneChange, width, height);
        _sceneChange = sceneChange;
        _lastChange = DirtyArea.Whole;
        _redrawWhole = false;
        return true;
    }

    /// <summary>
    /// Draws the frame onto the back buffer, which holds the last one, only where it changed (first
    /// where the last frame changed, with a margin, then where else this one did), and shows only
    /// that part; the whole window while an ad or the paused notice is over it. Shows nothing when
    /// nothing changed, but once a second.
    /// </summary>
    private bool DrawInPlace(int width, int height, bool covered, bool overlays, Action? beforePresent)
    {
        bool whole = _redrawWhole || !_backBufferHoldsFrame || covered || overlays;
        DirtyArea first = whole ? DirtyArea.Whole : _sceneChange.Grow(ChangeMargin, width, height);
        Raylib.BeginDrawing();
        if (covered)
            renderer.DrawNothing();
        else
            DrawWithin(first);
        if (whole)
        {
            ads.Draw(drawer, width, height, (float)Platform.Loop.Time.realTimeAsDouble);
            if (_pause.isPaused)
                pausedNotice.Draw(width, height);
            if (overlays)
                renderer.lastFrame.list.AddUnknown();
        }
        DirtyArea sceneChange = renderer.Changes(width, height);
        DirtyArea change = whole ? DirtyArea.Whole : sceneChange;
        if (!change.IsWithin(first))
            DrawWithin(change);
        renderer.Commit();
        drawer.EndFrame();
        Rlgl.DrawRenderBatchActive();
        _backBufferHoldsFrame = true;
        _sceneChange = sceneChange;
        _lastChange = change;
        _redrawWhole = false;
        if (beforePresent is not null)
            beforePresent();
        bool showAgain = System.Diagnostics.Stopwatch.GetElapsedTime(_shownTicks).TotalSeconds >= ShowUnchangedSeconds;
        if (change.isNone && beforePresent is null && !showAgain)
        {
            // Only a shown frame waits for the GL: frames not shown would otherwise pile up in a
            // software GL's queue, as fast as the loop runs.
            GlFinish.Wait();
            return false;
        }
        // What was drawn again is shown again: the part drawn first may only have been drawn as it was.
        DirtyArea shown = change.isNone || showAgain ? DirtyArea.Whole : first.Union(change);
        bool presented = shown.isWhole
            ? _inPlace!.Present(0, 0, width, height, width, height)
            : _inPlace!.Present(shown.x, shown.y, shown.width, shown.height, width, height);
        if (presented)
        {
            // What raylib's end of a drawing does after its swap: the window's events, then the pace.
            Raylib.PollInputEvents();
            window.WaitOutFrame();
        }
        else
        {
            // A new size: a swap has the buffer follow the window, and leaves it holding no frame.
            Raylib.EndDrawing();
            _inPlace.Swapped(width, height);
            _backBufferHoldsFrame = false;
        }
        _shownTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        _firstFrameShown = true;
        return true;
    }

    /// <summary>Takes the way the next frames are drawn from the sizes of the last frames' changes.</summary>
    private void FollowChanges(DirtyArea change, int width, int height)
    {
        bool small = !change.isWhole && change.width * change.height <= SmallChangeShare * width * height;
        _changesAgainstTheWay = small != _retaining ? _changesAgainstTheWay + 1 : 0;
        if (_changesAgainstTheWay >= (_retaining ? FramesToDrawDirectly : FramesToRetain))
        {
            _retaining = !_retaining;
            _changesAgainstTheWay = 0;
        }
    }

    /// <summary>
    /// Draws the frame into the kept picture where it changed: first where the last frame changed
    /// (with a margin), then, if the frame changed elsewhere too, there. Shows it unless nothing changed.
    /// </summary>
    private bool DrawRetained(int width, int height, Action? beforePresent)
    {
        RetainedFrame retained = _retained!;
        bool whole = _redrawWhole || !retained.holdsPicture;
        DirtyArea first = whole ? DirtyArea.Whole : _sceneChange.Grow(ChangeMargin, width, height);
        DrawWithin(first);
        DirtyArea sceneChange = renderer.Changes(width, height);
        DirtyArea change = whole ? DirtyArea.Whole : sceneChange;
        if (!change.IsWithin(first))
            DrawWithin(change);
        retained.End();
        renderer.Commit();
        drawer.EndFrame();
        // What the scene changed, even in a frame drawn whole, decides where the next is drawn first.
        FollowChanges(sceneChange, width, height);
        _sceneChange = sceneChange;
        _lastChange = change;
        _redrawWhole = false;
        bool show = !change.isNone || beforePresent is not null
            || System.Diagnostics.Stopwatch.GetElapsedTime(_shownTicks).TotalSeconds >= ShowUnchangedSeconds;
        if (!show)
        {
            // Only a shown frame waits for the GL (at the swap): without this wait, frames drawn
            // into the kept picture and not shown pile up in a software GL's queue, each holding its
            // own bins of commands, as fast as the loop runs (some 40 MB at a few hundred a second).
            Native.GlFinish.Wait();
            return false;
        }
        Raylib.BeginDrawing();
        retained.CopyToWindow();
        if (beforePresent is not null)
        {
            Rlgl.DrawRenderBatchActive();
            beforePresent();
        }
        Raylib.EndDrawing();
        _shownTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        _firstFrameShown = true;
        return true;
    }

    /// <summary>Draws the scenes into the kept picture, only inside <paramref name="area"/> unless it is the whole window.</summary>
    private void DrawWithin(DirtyArea area)
    {
        if (area.isWhole)
        {
            renderer.Draw(drawer);
            return;
        }
        Raylib.BeginScissorMode(area.x, area.y, area.width, area.height);
        renderer.Draw(drawer, area.rect);
        Raylib.EndScissorMode();
    }

    private void DrawDirect(bool covered, Action? beforePresent)
    {
        Raylib.BeginDrawing();
        if (covered)
            renderer.DrawNothing();
        else
            renderer.Draw(drawer);
        ads.Draw(drawer, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (float)Platform.Loop.Time.realTimeAsDouble);
        if (_pause.isPaused)
            pausedNotice.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        drawer.EndFrame();
        if (beforePresent is not null)
        {
            Rlgl.DrawRenderBatchActive();
            beforePresent();
        }
        Raylib.EndDrawing();
        _shownTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        _firstFrameShown = true;
    }

    /// <summary>Real seconds since the last frame began (0 for the first): frames that are only polled have no frame time of raylib's.</summary>
    private float RealStep()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float step = _lastFrameTicks < 0 ? 0f : (float)System.Diagnostics.Stopwatch.GetElapsedTime(_lastFrameTicks, now).TotalSeconds;
        _lastFrameTicks = now;
        return step;
    }

    /// <summary>
    /// Draws from now on with a new plain drawer or fast one, in place of the one chosen at
    /// start-up (for tests that compare the two on the same frames, or start from a new one).
    /// <paramref name="showInPlace"/> off keeps a fast drawer from showing frames from the back
    /// buffer even where it could, as on a GPU (for tests of the kept picture).
    /// </summary>
    public void UseDrawer(bool plainDrawing, bool showInPlace = true)
    {
        drawer.Dispose();
        drawer = NewDrawer(plainDrawing);
        _retained?.Dispose();
        _inPlace = plainDrawing || !showInPlace ? null : SubBufferPresent.TryOpen();
        _retained = plainDrawing || _inPlace is not null ? null : new RetainedFrame();
        _redrawWhole = true;
        _backBufferHoldsFrame = false;
    }

    /// <summary>Whether frames are shown from the back buffer, drawn and shown only where they changed.</summary>
    public bool showsInPlace => _inPlace is not null;

    private IDrawer NewDrawer(bool plainDrawing)
    {
        IDrawer made = plainDrawing ? new PlainDrawer(text) : new FastDrawer(text);
        made.Activate();
        return made;
    }

    /// <summary>The frame drawn so far, read back from the window; call from <see cref="RunFrame"/>'s beforePresent.</summary>
    public static RImage ReadScreen() => Raylib.LoadImageFromScreen();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _backdrop.Stop();
        ads.Dispose();
        audio.Dispose();
        pictures.Dispose();
        _retained?.Dispose();
        drawer.Dispose();
        font.Dispose();
        window.Dispose();
    }
}
