
namespace Match3.Game.Flow;

/// <summary>
/// Sits in the playing scene: its first start makes the scene loader, which loads the advertising
/// scene once per process. While the facade offers the statistics panel, it shows the panel when
/// enabled and hides it when disabled.
/// </summary>
public sealed class StartSdk : Component
{
    protected override void Start()
    {
        if (Singleton<SceneCtroller>.InstanceNotAutoCreate is not null)
            return;
        Log.Debug("InstanceNotAutoCreate = null");
        Singleton<SceneCtroller>.Instance.Init();
    }

    protected override void OnEnable() => ShowPanelIfVip(true);

    protected override void OnDisable() => ShowPanelIfVip(false);

    public void StartGame() => ShowPanelIfVip(false);

    public void BackHome() => ShowPanelIfVip(true);

    private static void ShowPanelIfVip(bool show)
    {
        if (SimpleSdkManager.instance is { isVip: true } && VipPanel.instance is VipPanel panel && panel.IsAlive())
            panel.gameObject.SetActive(show);
    }
}
