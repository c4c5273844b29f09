/*
 * Checks switching to full screen and back by keyboard, and the storage of the window's place. The
 * window test feeds keys, steps frames and waits for the screen size to change, then asks
 * backend.fullScreen what it would keep for the next run. The file test needs no window: it saves
 * and loads a WindowPlace in a temporary folder, then loads damaged contents.
 */
using Match3.Desktop.Tests.Support;
using Match3.Desktop.Window;
using Platform.InputModel;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;

namespace Match3.Desktop.Tests.Window;

/// <summary>F11 and Alt+Enter in the real window, and the window's place kept for the next run.</summary>
public sealed class FullScreenTests(WindowFixture fixture) : WindowTest(fixture)
{
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void F11_or_Alt_Enter_fills_the_screen_and_again_gives_the_window_its_size_back(bool altEnter)
    {
        RequireWindow();
        LoadPlayingScene();
        Frames(2);
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        try
        {
            // Alt stays down through the frame that handles Return and is released only
            // afterwards; released earlier, the frame would see Return alone.
            void Toggle()
            {
                if (altEnter)
                {
                    InputFeed.SetKey(KeyCode.LeftAlt, true);
                    InputFeed.TapKey(KeyCode.Return);
                    Frames(1);
                    InputFeed.SetKey(KeyCode.LeftAlt, false);
                }
                else
                {
                    InputFeed.TapKey(KeyCode.F11);
                    Frames(1);
                }
            }

            Toggle();
            // The size is awaited for up to 3 s of frames instead of being asserted right after
            // the key press.
            FramesUntil(() => Screen.width == screenWidth && Screen.height == screenHeight, 3f, $"the window fills the {screenWidth} x {screenHeight} screen");
            Assert.True(backend.fullScreen.isOn);
            WindowPlace kept = backend.fullScreen.ToKeep();
            Assert.True(kept.fullScreen);
            Assert.Equal((WindowOptions.DefaultWidth, WindowOptions.DefaultHeight), (kept.width, kept.height)); // the windowed size, for the next run

            Toggle();
            FramesUntil(() => Screen.width == WindowOptions.DefaultWidth && Screen.height == WindowOptions.DefaultHeight, 3f, "the window has its size back");
            Assert.False(backend.fullScreen.isOn);
        }
        finally
        {
            // Leaves full screen if the test failed between the two toggles, so the window is not
            // left filling the screen.
            if (backend.fullScreen.isOn)
                backend.fullScreen.Toggle();
        }
    }

    [Fact]
    public void The_place_is_kept_in_a_file_and_a_broken_file_gives_none()
    {
        string folder = Directory.CreateTempSubdirectory("match3-window-").FullName;
        try
        {
            // The "sub" folder does not exist yet, so Save has to create it, and the first Load
            // meets a missing file.
            string file = Path.Combine(folder, "sub", WindowPlace.FileName);
            Assert.Null(WindowPlace.Load(file));
            var place = new WindowPlace(40, 60, 1000, 700, fullScreen: true);
            place.Save(file);
            Assert.Equal(place, WindowPlace.Load(file));

            File.WriteAllText(file, "{\"width\": \"wide\"");
            Assert.Null(WindowPlace.Load(file));
            // This is well-formed JSON, unlike the text before it, but a width of 0 is no usable
            // window, so Load must give null here too.
            File.WriteAllText(file, "{\"x\":0,\"y\":0,\"width\":0,\"height\":500,\"fullScreen\":false}");
            Assert.Null(WindowPlace.Load(file));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
