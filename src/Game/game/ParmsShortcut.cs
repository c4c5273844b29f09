using Platform;

namespace Match3;

/// <summary>
/// The P key opens the tester's ad parameter scene in place of the scene it is built in (the
/// playing scene, the scene the parameter scene exits to). Ignored while a text input has the
/// focus, where P is a letter, and while the parameter scene is already open.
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
        SceneManager.LoadScene(ParmsScene.Name);
    }
}
