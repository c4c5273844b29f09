
namespace Match3.Content;

/// <summary>Marks a UI rectangle that lies at a fixed point of the playfield's column, in canvas units from its lower-left corner.</summary>
public sealed class ColumnPin : Component
{
    public Vector2 columnPoint;
}
