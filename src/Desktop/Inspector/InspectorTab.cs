namespace Match3.Desktop.Inspector;

/// <summary>The pages of the inspector's overlay.</summary>
internal enum InspectorTab
{
    Units,
    Waterfalls,
    Privacy,
    Log,
}
