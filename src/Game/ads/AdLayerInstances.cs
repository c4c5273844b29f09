namespace Match3.Ads;

/// <summary>
/// The advertising layer's static slots (each part's <c>instance</c>, the layer in use, the scene
/// loader), which the game tests for presence. <see cref="Reset"/> empties them all, as a new
/// process starts.
/// </summary>
public static class AdLayerInstances
{
    public static void Reset()
    {
        SimpleSdkManager.instance = null;
        AdManager.instance = null;
        VipPanel.instance = null;
        Sdk.instance = null;
        AdLayer.Forget();
        SceneCtroller.ResetForNewProcess();
        SaveTime.ResetForNewProcess();
    }
}
