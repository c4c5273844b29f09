namespace Match3.Board;

/// <summary>The kind of a gem. Milk to Flower are the ordinary kinds; Special is the blender's kind.</summary>
public enum GemType
{
    Milk = 0,
    Apple = 1,
    Orange = 2,
    Bread = 3,
    Lettuce = 4,
    Coconut = 5,
    Flower = 6,
    Special = 7,
}
