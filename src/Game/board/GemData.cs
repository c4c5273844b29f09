
namespace Match3.Board;

/// <summary>One entry of the gem catalogue: a kind, its picture and the shortest line of it that counts.</summary>
public sealed class GemData
{
    public GemType type;
    public Sprite? sprite;
    public int minMatch = 3;
}
