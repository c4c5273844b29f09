namespace Platform;

/// <summary>
/// The statics of the engine services beside the core (screen, cameras, sprites, hit test,
/// input, UI, audio, device information, status bar, network adapters, the Android bridge, the pause causes, the ad and analytics SDKs). <see cref="Reset"/> brings them all back to a fresh start; the engine's
/// reset calls it.
/// </summary>
internal static class ServiceModels
{
    internal static void Reset()
    {
        Screen.Reset();
        Camera.ResetAll();
        SpriteRenderer.ResetAll();
        Collider2D.ResetAll();
        Input.Reset();
        Canvas.ResetAll();
        EventSystem.ResetAll();
        InputField.ResetAll();
        AudioSource.ResetAll();
        AudioListener.Reset();
        AudioOutput.Reset();
        SystemInfo.Reset();
        AppIdentity.Reset();
        LocalClock.Reset();
        StatusBar.Reset();
        NetworkAdapters.Reset();
        AndroidBridge.Reset();
        GamePause.Reset();
        Ads.MediationSdk.Reset();
        Ads.AnalyticsSdk.Reset();
    }
}
