using Raylib_cs;

namespace Match3.Desktop.Inspector;

/// <summary>
/// A button of the inspector's overlay: where it sits, its caption (at <paramref name="captionSize"/>
/// pixels, or the overlay's own size when 0), and what a press and release on it does.
/// </summary>
internal sealed record InspectorControl(string name, Rectangle box, string caption, Action act, bool selected = false, bool enabled = true, float captionSize = 0f);
