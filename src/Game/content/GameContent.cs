
namespace Match3.Content;

/// <summary>
/// The one entry point to the game's content, called by the program at start-up and by the tests:
/// it registers the templates, the playing scene and the advertising scene, and makes the game settings.
/// </summary>
public static class GameContent
{
    private static GameData? _gameData;

    private static readonly bool _resetRegistered = ProcessState.Register(() => _gameData = null);

    /// <summary>The game settings made by <see cref="Register"/>; made anew when the engine has dropped them.</summary>
    public static GameData gameData => _gameData.IsAlive() ? _gameData! : _gameData = GameDataContent.Create();

    /// <summary>Registers the gem and effect templates, the playing scene under <see cref="PlayingScene.Name"/>, the advertising scene under <see cref="SdkScene.Name"/>, the ad parameter scene and the scene "Example" it exits to, and makes the settings.</summary>
    public static GameData Register()
    {
        Gems.RegisterResources();
        EffectSource.Register();
        SceneManager.RegisterScene(PlayingScene.Name, _ => PlayingScene.Build());
        SceneManager.RegisterScene(ParmsScene.Name, _ => ParmsScene.Build());
        SceneManager.RegisterScene(ExampleScene.Name, _ => ExampleScene.Build());
        SceneManager.RegisterScene(SdkScene.Name, _ => SdkScene.Build());
        _gameData = GameDataContent.Create();
        return _gameData;
    }
}
