
namespace Match3.Game.Flow;

/// <summary>
/// The scene loader, made once per process: making it loads the advertising scene "Sdk"
/// additively. A name that no scene is registered under is reported and loads nothing.
/// </summary>
public sealed class SceneCtroller : Singleton<SceneCtroller>
{
    public static string SdkStr = SdkScene.Name;

    /// <summary>Set once the advertising scene has been requested; never cleared while the process runs.</summary>
    public static bool isLoadSdk;

    private static readonly bool _resetRegistered = ProcessState.Register(ResetForNewProcess);

    public Scene? homeScene;
    public Scene? gameScene;
    public string HomeSceneStr = "HomeScene";
    public string gameSceneStr = "GameScene";

    protected override void OnInit()
    {
        base.OnInit();
        LoadSdkScene();
    }

    public static void LoadSdkScene()
    {
        isLoadSdk = true;
        Load(SdkStr, LoadSceneMode.Additive);
    }

    public void LoadScene(string name) => Load(name, LoadSceneMode.Single);

    public void LoadGameScene() => LoadScene(gameSceneStr);

    public void LoadHomeScene() => LoadScene(HomeSceneStr);

    public void LoadSceneAdditively(string sceneNameToAdditively)
    {
        Scene scene = SceneManager.GetSceneByName(sceneNameToAdditively);
        WriteDiagnostics("Scene object: " + sceneNameToAdditively, scene);
        if (scene.IsValid() || scene.isLoaded || isLoadSdk)
        {
            Log.Debug("Scene " + sceneNameToAdditively + " is already loaded.");
            return;
        }
        Load(sceneNameToAdditively, LoadSceneMode.Additive);
        Log.Debug("Scene " + sceneNameToAdditively + " loaded additively.");
        isLoadSdk = true;
    }

    public void DebugScene(string sceneName) =>
        WriteDiagnostics(SceneManager.sceneCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Scene object: " + sceneName, SceneManager.GetSceneByName(sceneName));

    private static void WriteDiagnostics(string firstLine, Scene scene)
    {
        Log.Debug(firstLine);
        Log.Debug("IsValid: " + TrueFalse(scene.IsValid()));
        Log.Debug("isLoaded: " + TrueFalse(scene.isLoaded));
        Log.Debug("isSubScene: " + TrueFalse(scene.isSubScene));
        Log.Debug("GetInt: " + Prefs.GetInt(scene.name, 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static string TrueFalse(bool value) => value ? "True" : "False";

    private static void Load(string name, LoadSceneMode mode)
    {
        if (!SceneManager.IsRegistered(name))
        {
            Log.Error("No scene is named \"" + name + "\": nothing was loaded.");
            return;
        }
        SceneManager.LoadScene(name, mode);
    }

    /// <summary>As a new process: the advertising scene not requested, under its own name. The loader itself is forgotten with its singleton slot.</summary>
    internal static void ResetForNewProcess()
    {
        isLoadSdk = default;
        SdkStr = SdkScene.Name;
    }
}
