
namespace Match3.Game.Flow;

/// <summary>
/// The P key opens the tester's ad parameter scene: over the playing scene, which it pauses and
/// keeps (<see cref="GameOverlay"/>), or in place of the scene the parameter scene exits to. Ignored
/// while a text input has the focus, where P is a letter, and while the parameter scene is already open.
/// </summary>
public sealed class ParmsShortcut : Component
{
    public const KeyCode Key = KeyCode.P;

    /// <summary>Adds the shortcut to the scene being built.</summary>
    public static ParmsShortcut Build() => new GameObject(nameof(ParmsShortcut)).AddComponent<ParmsShortcut>();

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key) || InputField.focused is not null)
            return;
        if (SceneManager.GetSceneByName(ParmsScene.Name).IsValid())
            return;
        GameOverlay.LoadInPlaceOf(gameObject.scene, ParmsScene.Name);
    }
}
