namespace Match3.Board;

/// <summary>Something a finger can hold: the touch controller forwards the held touch's down, drag and up to it.</summary>
public interface ITouchable
{
    void TouchDown();

    void TouchDrag();

    void TouchUp();
}
