
namespace Match3.AdParams;

// The row builders: each makes a row from its template, fills it, hangs it under the container
// (keeping the row's own layout) and appends it. Handlers are connected before the initial state
// is set, so a change that the initial state causes reaches the handler like a tester's change.
public sealed partial class ParmsSceneScript
{
    public GameObject AddItem(string title, string desc)
    {
        GameObject row = NewRow(item!);
        Child<Text>(row, "Title").text = title;
        Child<Text>(row, "Desc").text = desc;
        return row;
    }

    public GameObject AddItemToggleGoup3(string title1, string title2, string title3, int selectIndex, Action<int, bool> handler)
    {
        GameObject row = NewRow(itemToggleGroup3!);
        string[] titles = [title1, title2, title3];
        var toggles = new Toggle[3];
        for (int k = 1; k <= 3; k++)
        {
            int index = k - 1;
            Toggle toggle = Child<Toggle>(row, "Toggle_" + k);
            toggle.onValueChanged.AddListener(value => handler(index, value));
            toggles[index] = toggle;
        }
        if (selectIndex is >= 0 and <= 2)
            toggles[selectIndex].isOn = true;
        for (int k = 1; k <= 3; k++)
            Child<Text>(row, $"Toggle_{k}/Label").text = titles[k - 1];
        return row;
    }

    public GameObject AddItemToggle(string title, bool isOn, Action<bool> handler)
    {
        GameObject row = NewRow(itemToggle!);
        Child<Text>(row, "Toggle/Label").text = title;
        Toggle toggle = Child<Toggle>(row, "Toggle");
        toggle.onValueChanged.AddListener(handler);
        toggle.isOn = isOn;
        return row;
    }

    public GameObject AddItemTieleInput(string title, string placeholder, string inputValue, Action<string> handler)
    {
        GameObject row = NewRow(itemTitleInput!);
        InputField input = Child<InputField>(row, "InputField");
        input.onEndEdit.AddListener(handler);
        input.text = inputValue;
        Child<Text>(row, "Text").text = title;
        Child<Text>(row, "InputField/Placeholder").text = placeholder;
        return row;
    }

    public GameObject AddItemBtn(string title, Action handler)
    {
        GameObject row = NewRow(itemBtn!);
        Child<Button>(row, "Button").onClick.AddListener(handler);
        Child<Text>(row, "Button/Text").text = title;
        return row;
    }

    private GameObject NewRow(Template template)
    {
        GameObject row = template.Instantiate();
        row.transform.SetParent(parent!.transform, worldPositionStays: false);
        itemList.Add(row);
        return row;
    }

    // The templates must provide these children; a missing one is a fault of the scene's setup.
    private static T Child<T>(GameObject row, string path) where T : Component =>
        row.transform.Find(path)?.gameObject.GetComponent<T>()
        ?? throw new InvalidOperationException($"The row {row.name} has no {typeof(T).Name} at \"{path}\".");
}
