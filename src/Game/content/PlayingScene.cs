
namespace Match3.Content;

/// <summary>
/// The playing scene: camera and background, the board and its controllers, the sound, and the UI
/// with the title screen and the game screen. The title and the game are two panels of this one
/// scene. Pictures and fonts are named here; the program supplies them.
/// </summary>
public static class PlayingScene
{
    public const string Name = "GameScene";

    /// <summary>The background picture's name, its size in pixels and pixels per world unit.</summary>
    public const string BackgroundSprite = "background";
    public const float BackgroundWidth = 1080f;
    public const float BackgroundHeight = 1920f;
    public const float BackgroundPixelsPerUnit = 100f;
    public const int BackgroundSortingOrder = -100;

    /// <summary>The canvas is laid out for a portrait phone screen and scaled to the window.</summary>
    public static readonly Vector2 ReferenceResolution = new(720f, 1280f);

    public const float SwapSpeed = 8f;
    public const float FallSpeed = 10f;

    /// <summary>Where the title screen's gem sits, in world units.</summary>
    public static readonly Vector3 MenuGemPosition = new(0f, 0f, 0f);

    /// <summary>Builds the scene's objects; registered under <see cref="Name"/>.</summary>
    public static void Build()
    {
        BuildCamera();
        GameObject background = BuildBackground();
        new GameObject("Board").AddComponent<BoardController>();
        GameObject gemMenu = BuildMenuGem();

        GameController game = new GameObject("GameController").AddComponent<GameController>();
        game.swapSpeed = SwapSpeed;
        game.fallSpeed = FallSpeed;
        game.preventInitialMatches = true;
        game.autoCameraWidth = true;
        game.bg = background;
        game.gemMenu = gemMenu;
        game.gameData = GameContent.gameData;

        new GameObject("Hints").AddComponent<HintController>();
        new GameObject("Touch").AddComponent<TouchController>();
        new GameObject("Picker").AddComponent<GemPicker>();
        new GameObject("Sound").AddComponent<SoundController>();
        new GameObject("StartSdk").AddComponent<StartSdk>();
        ParmsShortcut.Build();
        PlayingSceneUi.Build(game);
    }

    private static void BuildCamera()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.98f, 0.93f, 0.82f, 1f);
    }

    private static GameObject BuildBackground()
    {
        var background = new GameObject("Background");
        SpriteRenderer picture = background.AddComponent<SpriteRenderer>();
        picture.sprite = new Sprite(BackgroundSprite, BackgroundWidth, BackgroundHeight, BackgroundPixelsPerUnit);
        picture.sortingOrder = BackgroundSortingOrder;
        return background;
    }

    // The decorative gem of the title screen, made from the standard gem template. It is no board gem:
    // its collider is switched off so that a touch on the board never finds it.
    private static GameObject BuildMenuGem()
    {
        var gemMenu = new GameObject("GemMenu");
        gemMenu.transform.position = MenuGemPosition;
        GameObject gem = Gems.standard.Instantiate(MenuGemPosition, gemMenu.transform);
        gem.name = "MenuGem";
        if (gem.GetComponent<Collider2D>() is Collider2D collider)
            collider.enabled = false;
        return gemMenu;
    }
}
