using Platform;

namespace Match3.Desktop.App;

/// <summary>
/// The P key opens the tester's ad parameter scene from any other scene. Ignored while a text
/// input has the focus, where P is a letter, and while the parameter scene is already open.
/// </summary>
internal static class ParmsShortcut
{
    public const KeyCode Key = KeyCode.P;

    /// <summary>Called after each frame, while that frame's input can still be read.</summary>
    public static void Apply()
    {
        if (!Platform.Input.GetKeyDown(Key) || InputField.focused is not null)
            return;
        if (SceneManager.GetSceneByName(ParmsScene.Name).IsValid())
            return;
        SceneManager.LoadScene(ParmsScene.Name);
    }
}
