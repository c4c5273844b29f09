/*
 * Checks how the orthographic camera maps between screen, world and viewport, where its aspect
 * comes from and which camera counts as the main one. Screen size and the set of cameras are
 * static state shared by all tests, so each test counts on starting with the default screen and no
 * cameras.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Rendering;

public class CameraTests : EngineTest
{
    private static Camera NewCamera(string name = "camera", string? tag = null)
    {
        var go = new GameObject(name);
        if (tag is not null)
            go.tag = tag;
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(0f, 0f, -1.5f, -3f)]      // lower-left corner of a 600 x 800 screen
    [InlineData(600f, 800f, 4.5f, 5f)]    // upper-right corner
    [InlineData(300f, 400f, 1.5f, 1f)]    // centre = camera position
    [InlineData(150f, 600f, 0f, 3f)]
    public void Screen_points_map_to_the_view_around_the_camera_and_back(float sx, float sy, float wx, float wy)
    {
        Screen.SetResolution(600, 800);
        Camera camera = NewCamera();
        camera.orthographicSize = 4f; // 8 units high, 6 wide at aspect 0.75
        camera.transform.position = new Vector3(1.5f, 1f, -10f);

        // For the screen point (150, 600): x = 1.5 + (150/600 - 0.5) * 6 = 0 and y = 1 + (600/800
        // - 0.5) * 8 = 3. The z of 10 is the distance in front of the camera, which from -10 gives
        // world z = 0.
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10f));

        Assert.Equal(wx, world.x, 4);
        Assert.Equal(wy, world.y, 4);
        Assert.Equal(0f, world.z, 4);
        Vector3 back = camera.WorldToScreenPoint(new Vector3(wx, wy, 0f));
        Assert.Equal(sx, back.x, 3);
        Assert.Equal(sy, back.y, 3);
        Vector3 viewport = camera.WorldToViewportPoint(new Vector3(wx, wy, 0f));
        Assert.Equal(sx / 600f, viewport.x, 4);
        Assert.Equal(sy / 800f, viewport.y, 4);
    }

    [Fact]
    public void Aspect_follows_the_screen_until_it_is_set_and_after_it_is_reset()
    {
        Camera camera = NewCamera();
        // No resolution was set, so this is the default screen's aspect.
        Assert.Equal(720f / 1280f, camera.aspect, 5);

        Screen.SetResolution(1000, 500);
        Assert.Equal(2f, camera.aspect, 5);

        // An aspect set by hand wins over the screen: the square screen that follows would give 1.
        camera.aspect = 0.5f;
        Screen.SetResolution(300, 300);
        Assert.Equal(0.5f, camera.aspect, 5);
        // orthographicSize is half the view's height, so multiplied by the aspect it gives half
        // the width.
        Assert.Equal(camera.orthographicSize * 0.5f, camera.halfWidth, 5);

        camera.ResetAspect();
        Assert.Equal(1f, camera.aspect, 5);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_else_the_first_enabled_one()
    {
        Camera first = NewCamera("first");
        Camera tagged = NewCamera("tagged", Camera.MainCameraTag);
        // The tagged camera was made second, so the tag outranks the order of creation.
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(first, Camera.main);

        first.gameObject.SetActive(false);
        // One camera is disabled and the other sits on an inactive object, so none is left to
        // choose.
        Assert.Null(Camera.main);

        tagged.enabled = true;
        Assert.Same(tagged, Camera.main);
    }

    [Fact]
    public void The_screen_and_the_camera_registry_start_fresh_after_a_reset()
    {
        NewCamera();
        // Moved off the default first, so that the size checked below can only come from the
        // reset.
        Screen.SetResolution(100, 100);

        Engine.Reset();

        Assert.Null(Camera.main);
        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.width, Screen.height));
    }
}
