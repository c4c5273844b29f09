
namespace Match3.Board;

/// <summary>A special-gem template under the name the board asks for (the board asks for "Blender").</summary>
public sealed class SpecialGemData
{
    public string name = string.Empty;
    public Template? template;
}
