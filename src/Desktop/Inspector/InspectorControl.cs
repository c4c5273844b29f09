using Raylib_cs;

namespace Match3.Desktop.Inspector;

/// <summary>A button of the inspector's overlay: where it sits, its caption, and what a press and release on it does.</summary>
internal sealed record InspectorControl(string name, Rectangle box, string caption, Action act, bool selected = false, bool enabled = true);
