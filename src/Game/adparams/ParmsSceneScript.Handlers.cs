
/*
 * Stores the edits made in the parameter screen's rows in appInfo, the screen's own copy.
 * InitOnGui hands each handler to a row builder, which connects it to the row's control; the
 * handler logs the change first and then stores it. InitOnGui gives appInfo and its customDevice a
 * value before adding the first row, and the null-forgiving accesses here depend on that order.
 * Toggle handlers can run while rows are still being built, because the builders connect them
 * before setting the initial state.
 */
namespace Match3.AdParams;

// What each row's change does to the screen's copy of the app information, and its log line.
// A three-choice switch that turns off is logged and changes nothing; texts are kept as typed.
public sealed partial class ParmsSceneScript
{
    /// <summary>
    /// The switch's position is the stored code: turning on the third, "coppa-儿童", arrives as index
    /// 2 with true and sets ageStatus to 2.
    /// </summary>
    private void OnCoppaListener(int index, bool value)
    {
        LogChoice(nameof(OnCoppaListener), index, value);
        if (value)
            appInfo!.ageStatus = index;
    }

    /// <summary>
    /// The codes follow the caption order in InitOnGui (0 unknown, 1 agreed, 2 refused), so
    /// reordering the captions would change what is stored.
    /// </summary>
    private void OnGDPRListener(int index, bool value)
    {
        LogChoice(nameof(OnGDPRListener), index, value);
        if (value)
            appInfo!.consentStatus = index;
    }

    private void OnAdultListener(int index, bool value)
    {
        LogChoice(nameof(OnAdultListener), index, value);
        if (value)
            appInfo!.useAdultStatus = index;
    }

    private void OnPersonalizedAdvertisingListener(int index, bool value)
    {
        LogChoice(nameof(OnPersonalizedAdvertisingListener), index, value);
        if (value)
            appInfo!.personalizedAdvertisingStatus = index;
    }

    private void OnCustomLocationListener(bool value)
    {
        LogSwitch(nameof(OnCustomLocationListener), value);
        appInfo!.customDevice.isCanUseLocation = value;
    }

    private void OnCustomIDFAListener(bool value)
    {
        LogSwitch(nameof(OnCustomIDFAListener), value);
        appInfo!.customDevice.isCanUseIdfa = value;
    }

    private void OnCustomAndroidIdListener(bool value)
    {
        LogSwitch(nameof(OnCustomAndroidIdListener), value);
        appInfo!.customDevice.isCanUseAndroidId = value;
    }

    /// <summary>
    /// Driven by the switch captioned for IMEI; the IMEI text itself is stored separately by
    /// customIMEIOnEndEdit.
    /// </summary>
    private void OnCustomPhoneStateListener(bool value)
    {
        LogSwitch(nameof(OnCustomPhoneStateListener), value);
        appInfo!.customDevice.isCanUsePhoneState = value;
    }

    private void customUserIdOnEndEdit(string str)
    {
        Log.Debug("userId = " + str);
        appInfo!.userId = str;
    }

    private void customLocationOnEndEdit(string str)
    {
        Log.Debug("location = " + str);
        appInfo!.customDevice.customLocation = str;
    }

    private void customIMEIOnEndEdit(string str)
    {
        Log.Debug("imei = " + str);
        appInfo!.customDevice.customImei = str;
    }

    private void customAndroidIdOnEndEdit(string str)
    {
        Log.Debug("androidId = " + str);
        appInfo!.customDevice.customAnroidId = str;
    }

    private void customOAIDOnEndEdit(string str)
    {
        Log.Debug("oaid = " + str);
        appInfo!.customDevice.customOaid = str;
    }

    private void customIDFAOnEndEdit(string str)
    {
        Log.Debug("idfa = " + str);
        appInfo!.customDevice.customIdfa = str;
    }

    private void customGroupOnEndEdit(string str)
    {
        Log.Debug("customGroup = " + str);
        appInfo!.customGroup = str;
    }

    /// <summary>
    /// The third COPPA choice turning on gives "OnCoppaListener -- True, index -- 2".
    /// </summary>
    private static void LogChoice(string handler, int index, bool value) =>
        Log.Debug(handler + " -- " + (value ? "True" : "False") + ", index -- " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static void LogSwitch(string handler, bool value) => Log.Debug(handler + " -- " + (value ? "True" : "False"));
}
