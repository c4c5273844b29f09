namespace Match3.Device;

/// <summary>
/// The ad SDK's application information: its id and slots, the privacy statuses, and device
/// values to use in place of the device's own. Field names are the JSON keys.
/// </summary>
public sealed class AppInfo
{
    public string id = string.Empty;

    public string appId = string.Empty;

    public string appKey = string.Empty;

    public Slot[] slotIds = [];

    /// <summary>GDPR consent: 0 unstated, 1 agreed, 2 refused.</summary>
    public int consentStatus;

    /// <summary>COPPA: 0 unstated, 1 age-restricted, 2 not age-restricted.</summary>
    public int ageStatus;

    public int age;

    public int splashAdType;

    /// <summary>0 unstated, 1 adult, 2 minor.</summary>
    public int useAdultStatus;

    /// <summary>Personalised advertising: 0 unstated, 1 on, 2 off.</summary>
    public int personalizedAdvertisingStatus;

    public CustomDevice customDevice = new();

    /// <summary>Targeting pairs "key-value", joined by commas.</summary>
    public string customGroup = string.Empty;

    /// <summary>The user id that the ad units put into their load requests.</summary>
    public string userId = string.Empty;
}
