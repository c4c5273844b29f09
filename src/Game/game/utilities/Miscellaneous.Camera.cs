
namespace Match3.Game.Utilities;

// Geometry of an orthographic 2D camera taken as centred on the world origin: its own position is not used.
public static partial class Miscellaneous
{
    /// <summary>Sizes the view so that exactly <paramref name="width"/> world units are visible across.</summary>
    public static void SetCameraOrthographicSizeByWidth(Camera camera, float width) =>
        camera.orthographicSize = width / camera.aspect * 0.5f;

    /// <summary>Half the visible width in world units.</summary>
    public static float HalfWidthCamera(Camera camera) => camera.orthographicSize * camera.aspect;

    /// <summary>The world x at the fraction <paramref name="w"/> (clamped to 0..1) of the view's width, from the left.</summary>
    public static float CameraViewportWidth(Camera camera, float w)
    {
        float halfWidth = HalfWidthCamera(camera);
        return Mathx.Lerp(-halfWidth, halfWidth, w);
    }

    /// <summary>The world y at the fraction <paramref name="h"/> (clamped to 0..1) of the view's height, from the bottom.</summary>
    public static float CameraViewportHeight(Camera camera, float h) =>
        Mathx.Lerp(-camera.orthographicSize, camera.orthographicSize, h);

    /// <summary>
    /// The position pulled inside the view, kept <paramref name="wOffset"/> and <paramref name="hOffset"/> away
    /// from its edges, on the z = 0 plane.
    /// </summary>
    public static Vector3 ClampPositionToCameraLimits(Camera camera, Vector3 position, float wOffset = 0f, float hOffset = 0f)
    {
        float xLimit = HalfWidthCamera(camera) - wOffset;
        float yLimit = camera.orthographicSize - hOffset;
        return new Vector3(Mathx.Clamp(position.x, -xLimit, xLimit), Mathx.Clamp(position.y, -yLimit, yLimit), 0f);
    }

    /// <summary>
    /// Whether the position lies within the view widened by <paramref name="wOffset"/> and <paramref name="hOffset"/>
    /// on each side, so an object can be tested as still partly visible.
    /// </summary>
    public static bool CheckScreenBoundaries(Camera camera, Vector3 position, float wOffset = 0f, float hOffset = 0f)
    {
        float xLimit = HalfWidthCamera(camera) + wOffset;
        float yLimit = camera.orthographicSize + hOffset;
        return position.x >= -xLimit && position.x <= xLimit && position.y >= -yLimit && position.y <= yLimit;
    }
}
