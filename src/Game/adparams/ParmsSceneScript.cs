using Platform.Ads;

namespace Match3.AdParams;

/// <summary>
/// The tester's parameter screen: when it first becomes active it lists the built-in app
/// information as rows under the scene object "Content" (the ad SDK's application id, the ad
/// slots, the four privacy statuses as three-way choices, the four device permissions as
/// switches, seven custom texts, an exit button and the ad SDK's version). Every change the tester
/// makes goes into the screen's own copy of the information and is written to the debug log; it
/// is gone with the scene.
/// </summary>
public sealed partial class ParmsSceneScript : Component
{
    public const string ContentName = "Content";
    public const string ExitSceneName = "Example";
    public const string ReadFailedLine = "appinfo.txt读取异常";

    /// <summary>Plain row: text children "Title" and "Desc"; its height is every row's height.</summary>
    public Template? item;

    /// <summary>Button row: a button child "Button" with the caption "Button/Text".</summary>
    public Template? itemBtn;

    /// <summary>Text-input row: a title "Text" and an input "InputField" with the placeholder "InputField/Placeholder".</summary>
    public Template? itemTitleInput;

    /// <summary>Switch row: a switch "Toggle" with the caption "Toggle/Label".</summary>
    public Template? itemToggle;

    /// <summary>Three-choice row: switches "Toggle_1" to "Toggle_3", each with a caption "Label".</summary>
    public Template? itemToggleGroup3;

    /// <summary>Where the app information comes from; the built-in text unless a test sets another source.</summary>
    public Func<AppInfoRes> appInfoSource = Util.GetAppInfoRes;

    private readonly List<GameObject> itemList = [];
    private GameObject? parent;
    private Vector2 contentSize;
    private float itemHeight;
    private AppInfo? appInfo;

    /// <summary>The rows made so far, in order.</summary>
    public IReadOnlyList<GameObject> rows => itemList;

    /// <summary>The screen's own copy of the app information, which the rows edit.</summary>
    public AppInfo? editedAppInfo => appInfo;

    protected override void Start()
    {
        try
        {
            appInfo = appInfoSource().data;
        }
        catch (Exception)
        {
            Log.Debug(ReadFailedLine);
            appInfo = null;
        }

        parent = GameObject.Find(ContentName);
        RectTransform container = parent!.GetComponent<RectTransform>()!;
        contentSize = container.canvasRect.size;
        itemHeight = TemplateHeight(item!);
        InitOnGui();
    }

    /// <summary>Builds the rows in order and sizes the container to one row height per row.</summary>
    public void InitOnGui()
    {
        appInfo ??= new AppInfo { customDevice = new CustomDevice() };
        // A text that names "customDevice" as null would leave the permission rows nothing to show.
        appInfo.customDevice ??= new CustomDevice();
        AppInfo info = appInfo;
        CustomDevice device = info.customDevice;

        AddItem("AppId", info.appId);
        if (info.slotIds is { Length: > 0 })
            foreach (Slot slot in info.slotIds)
                AddItem(slot.adSlotId, GetSlotDesc(slot));

        AddItemToggleGoup3("coppa-未知", "coppa-成年人", "coppa-儿童", info.ageStatus, OnCoppaListener);
        AddItemToggleGoup3("gdpr-未知", "gdpr-同意", "gdpr-拒绝", info.consentStatus, OnGDPRListener);
        AddItemToggleGoup3("adult-未知", "adult-成年人", "adult-未成年人", info.useAdultStatus, OnAdultListener);
        AddItemToggleGoup3("person-未知", "person-开启", "person-关闭", info.personalizedAdvertisingStatus, OnPersonalizedAdvertisingListener);

        AddItemToggle("是否允许获取位置坐标", device.isCanUseLocation, OnCustomLocationListener);
        AddItemToggle("是否允许获取IDFA", device.isCanUseIdfa, OnCustomIDFAListener);
        AddItemToggle("是否允许获取AndroidId", device.isCanUseAndroidId, OnCustomAndroidIdListener);
        AddItemToggle("是否允许获取IMEI", device.isCanUsePhoneState, OnCustomPhoneStateListener);

        AddItemTieleInput("自定义UserId", string.Empty, info.userId, customUserIdOnEndEdit);
        AddItemTieleInput("自定义位置坐标", string.Empty, device.customLocation, customLocationOnEndEdit);
        AddItemTieleInput("自定义IMEI", string.Empty, device.customImei, customIMEIOnEndEdit);
        AddItemTieleInput("自定义AndroidID", string.Empty, device.customAnroidId, customAndroidIdOnEndEdit);
        AddItemTieleInput("自定义OAID", string.Empty, device.customOaid, customOAIDOnEndEdit);
        AddItemTieleInput("自定义IDFA", string.Empty, device.customIdfa, customIDFAOnEndEdit);
        AddItemTieleInput("自定义CustomGroup", string.Empty, info.customGroup, customGroupOnEndEdit);

        AddItemBtn("退出场景", ExitScene);
        AddItem("聚合版本", MediationSdk.versionText);

        parent!.GetComponent<RectTransform>()!.SetSize(new Vector2(contentSize.x, itemHeight * itemList.Count));
    }

    /// <summary>Leaves the screen for the scene "Example"; the edits go with this scene.</summary>
    public void ExitScene() => GameOverlay.LoadInPlaceOf(gameObject.scene, ExitSceneName);

    // The template's own height, read from a copy that is thrown away at once.
    private static float TemplateHeight(Template template)
    {
        GameObject probe = template.Instantiate();
        float height = probe.GetComponent<RectTransform>()?.sizeDelta.y ?? 0f;
        probe.SetActive(false);
        Destroy(probe);
        return height;
    }
}
