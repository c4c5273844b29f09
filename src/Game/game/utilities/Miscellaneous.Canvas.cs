
namespace Match3.Game.Utilities;

public static partial class Miscellaneous
{
    /// <summary>
    /// Where a world point shows on a canvas, in canvas units from its lower-left corner: the camera's
    /// viewport point scaled by the canvas rectangle's size, so a label can be laid over a scene object.
    /// </summary>
    public static Vector3 WorldPositionToCanvas(Vector3 position, Canvas canvas, Camera camera)
    {
        Vector3 viewport = camera.WorldToViewportPoint(position);
        Rect area = canvas.rectTransform.rect;
        return new Vector3(viewport.x * area.width, viewport.y * area.height, 0f);
    }
}
