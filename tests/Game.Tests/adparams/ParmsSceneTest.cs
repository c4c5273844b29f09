using Match3.Tests.Support;

namespace Match3.Tests.adparams;

/// <summary>
/// Base of the parameter scene's tests: the game's content registered, the scene loaded, and the
/// rows read back as short texts in the order they are shown.
/// </summary>
public abstract class ParmsSceneTest : GameTest
{
    protected const float Frame = 1f / 60f;

    protected ParmsSceneTest() => GameContent.Register();

    /// <summary>Loads the parameter scene; its rows are built in the next frame, after <paramref name="beforeStart"/> ran on the controller.</summary>
    protected static ParmsSceneScript LoadParmsScene(Action<ParmsSceneScript>? beforeStart = null)
    {
        SceneManager.LoadScene(ParmsScene.Name);
        ParmsSceneScript script = GameObject.Find(ParmsScene.CanvasName)!.GetComponent<ParmsSceneScript>()!;
        beforeStart?.Invoke(script);
        Engine.Step(Frame);
        return script;
    }

    /// <summary>
    /// A row as a line: "Title | Desc" for a plain row, "[x] caption" for a switch (x when on),
    /// "[x] a | [ ] b | [ ] c" for a choice of three, "caption = 'text'" for an input and
    /// "(caption)" for a button.
    /// </summary>
    protected static string Describe(GameObject row)
    {
        if (row.transform.Find("Toggle_1") is not null)
            return string.Join(" | ", Enumerable.Range(1, 3).Select(k => Switch(row, "Toggle_" + k)));
        if (row.transform.Find("Toggle") is not null)
            return Switch(row, "Toggle");
        if (row.transform.Find("InputField") is not null)
            return $"{TextAt(row, "Text")} = '{row.transform.Find("InputField")!.gameObject.GetComponent<InputField>()!.text}'";
        if (row.transform.Find("Button") is not null)
            return $"({TextAt(row, "Button/Text")})";
        return $"{TextAt(row, "Title")} | {TextAt(row, "Desc")}";
    }

    protected static string[] DescribeAll(ParmsSceneScript script) => [.. script.rows.Select(Describe)];

    /// <summary>The row whose texts include <paramref name="caption"/>.</summary>
    protected static GameObject Row(ParmsSceneScript script, string caption) =>
        script.rows.First(row => row.GetComponentsInChildren<Text>().Any(t => t.text == caption));

    /// <summary>The switch whose caption is <paramref name="caption"/>.</summary>
    protected static Toggle SwitchCaptioned(ParmsSceneScript script, string caption) =>
        Row(script, caption).GetComponentsInChildren<Text>().First(t => t.text == caption).GetComponentInParent<Toggle>()!;

    protected static InputField InputOf(ParmsSceneScript script, string title) =>
        Row(script, title).GetComponentInChildren<InputField>()!;

    private static string Switch(GameObject row, string path)
    {
        Toggle toggle = row.transform.Find(path)!.gameObject.GetComponent<Toggle>()!;
        return $"[{(toggle.isOn ? "x" : " ")}] {TextAt(row, path + "/Label")}";
    }

    private static string TextAt(GameObject row, string path) => row.transform.Find(path)!.gameObject.GetComponent<Text>()!.text;
}
