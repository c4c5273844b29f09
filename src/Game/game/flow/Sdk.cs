
namespace Match3.Game.Flow;

/// <summary>The advertising scene's start-up component: it survives scene loads and gives the ad SDK component its first call.</summary>
public sealed class Sdk : Component
{
    public static Sdk? instance;

    private static readonly bool _resetRegistered = ProcessState.Register(() => instance = null);

    public AdsSDKBase? adsSdk;

    protected override void Awake()
    {
        instance = this;
        SceneManager.DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => adsSdk?.Init();
}
