
namespace Match3.Ads;

/// <summary>A preset of the ad facade's feature switches for authoring; the run time uses the facade's own switches.</summary>
public sealed class FastSdkConfig : SettingsAsset
{
    public bool isTapTap;

    public bool isEditAdid;

    public bool isPost;

    public bool isVip;

    public bool isShowEcpm;
}
