/*
 * Tests the camera helpers for sizing, viewport fractions, clamping, boundary checks and
 * conversion to canvas points. NewCamera gives a view with a half width of 2.5 and a half height
 * of 5, and most expected numbers follow from those two. Apart from the canvas conversion, results
 * are relative to the view's centre and take no account of the camera's position.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Utilities;

public class CameraGeometryTests : GameTest
{
    // A portrait view 5 units wide and 10 high, deliberately off the origin: the helpers ignore where the camera is.
    private static Camera NewCamera(float orthographicSize = 5f, float aspect = 0.5f)
    {
        Camera camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographicSize = orthographicSize;
        camera.aspect = aspect;
        camera.transform.position = new Vector3(10f, -4f, -10f);
        return camera;
    }

    [Theory]
    [InlineData(7f, 0.5f, 7f)]
    [InlineData(6f, 2f, 1.5f)]
    [InlineData(6f, 9f / 16f, 16f / 3f)]
    public void Sizing_by_width_shows_exactly_that_width(float width, float aspect, float expectedSize)
    {
        // The size is half the view's height, so it equals width / aspect / 2: for width 6 at 9/16
        // that is 16/3, and for width 6 at aspect 2 it is 1.5.
        Camera camera = NewCamera(aspect: aspect);
        Miscellaneous.SetCameraOrthographicSizeByWidth(camera, width);

        Assert.Equal(expectedSize, camera.orthographicSize, 4);
        Assert.Equal(width / 2f, Miscellaneous.HalfWidthCamera(camera), 4);
    }

    [Theory]
    [InlineData(0f, -2.5f, -5f)]
    [InlineData(0.25f, -1.25f, -2.5f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(1f, 2.5f, 5f)]
    [InlineData(1.5f, 2.5f, 5f)]
    [InlineData(-0.5f, -2.5f, -5f)]
    public void Viewport_fractions_map_across_the_view_and_stop_at_its_edges(float fraction, float x, float y)
    {
        // A fraction runs from the lower or left edge to the opposite one: 0.25 gives -2.5 + 0.25
        // * 5 = -1.25 across. Fractions outside 0 to 1 are held at the edges.
        Camera camera = NewCamera();
        Assert.Equal(x, Miscellaneous.CameraViewportWidth(camera, fraction), 4);
        Assert.Equal(y, Miscellaneous.CameraViewportHeight(camera, fraction), 4);
    }

    [Theory]
    [InlineData(1f, -2f, 0f, 0f, 1f, -2f)]
    [InlineData(3f, 6f, 0f, 0f, 2.5f, 5f)]
    [InlineData(-3f, -6f, 0f, 0f, -2.5f, -5f)]
    [InlineData(3f, -6f, 0.5f, 1f, 2f, -4f)]
    [InlineData(0.2f, 0f, 3f, 0f, 0.5f, 0f)] // an offset past the half width swaps the bounds: a value below the lower one takes it
    public void Clamping_keeps_the_offsets_away_from_the_edges_and_drops_z(
        float x, float y, float wOffset, float hOffset, float expectedX, float expectedY)
    {
        Camera camera = NewCamera();
        // Offsets shrink the allowed area, so 0.5 and 1 leave limits of 2 and 4. With an offset of
        // 3 the lower bound becomes 0.5 and the upper -0.5, and 0.2 is raised to 0.5.
        Vector3 clamped = Miscellaneous.ClampPositionToCameraLimits(camera, new Vector3(x, y, 7f), wOffset, hOffset);
        Assert.Equal((expectedX, expectedY, 0f), (clamped.x, clamped.y, clamped.z));
    }

    [Theory]
    [InlineData(2.5f, 5f, 0f, 0f, true)]
    [InlineData(-2.5f, -5f, 0f, 0f, true)]
    [InlineData(2.6f, 0f, 0f, 0f, false)]
    [InlineData(2.6f, 0f, 0.2f, 0f, true)]
    [InlineData(0f, -5.5f, 0f, 0.5f, true)]
    [InlineData(0f, -5.6f, 0f, 0.5f, false)]
    public void The_boundary_test_is_widened_by_the_offsets(float x, float y, float wOffset, float hOffset, bool inside)
    {
        Camera camera = NewCamera();
        // Here offsets enlarge the area, unlike in clamping, and the edges count as inside: -5.5
        // passes with an offset of 0.5, but -5.6 does not.
        Assert.Equal(inside, Miscellaneous.CheckScreenBoundaries(camera, new Vector3(x, y, 0f), wOffset, hOffset));
    }

    [Theory]
    [InlineData(0f, 0f, 540f, 960f)]
    [InlineData(-2.5f, -5f, 0f, 0f)]
    [InlineData(1.25f, 2.5f, 810f, 1440f)]
    [InlineData(5f, 0f, 1620f, 960f)]
    public void World_points_land_on_the_canvas_from_its_lower_left_corner(float x, float y, float canvasX, float canvasY)
    {
        Screen.SetResolution(720, 1280);
        Camera camera = NewCamera();
        // Moved to the origin because this conversion, unlike the other helpers, depends on where
        // the camera stands.
        camera.transform.position = new Vector3(0f, 0f, -10f);
        Canvas canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1080f, 1920f);

        // The point's share of the view is scaled to the canvas: x 1.25 is (1.25 + 2.5) / 5 =
        // 0.75, and 0.75 * 1080 = 810. Points outside the view are not clamped, so x 5 gives 1620.
        Vector3 onCanvas = Miscellaneous.WorldPositionToCanvas(new Vector3(x, y, 0f), canvas, camera);

        Assert.Equal(canvasX, onCanvas.x, 2);
        Assert.Equal(canvasY, onCanvas.y, 2);
        Assert.Equal(0f, onCanvas.z);
    }

    [Fact]
    public void A_canvas_point_follows_the_camera_when_it_moves()
    {
        Camera camera = NewCamera();
        Canvas canvas = new GameObject("canvas").AddComponent<Canvas>();

        Vector3 onCanvas = Miscellaneous.WorldPositionToCanvas(camera.transform.position, canvas, camera);

        Assert.Equal(canvas.size.x / 2f, onCanvas.x, 2);
        Assert.Equal(canvas.size.y / 2f, onCanvas.y, 2);
    }
}
