namespace Match3.AdParams;

// How a slot reads on the screen: its bidding kind, " - ", its ad kind; an unknown code reads as nothing.
public sealed partial class ParmsSceneScript
{
    public static string GetSlotDesc(Slot slot) => SlotBidTypeDesc(slot) + " - " + SlotAdTypeDesc(slot);

    public static string SlotAdTypeDesc(Slot slot) => slot.adType switch
    {
        1 => "激励视频",
        2 => "开屏广告",
        4 => "插屏广告",
        5 => "原生广告",
        7 => "横幅广告",
        _ => string.Empty,
    };

    public static string SlotBidTypeDesc(Slot slot) => slot.bidType switch
    {
        0 => "传统",
        1 => "Header Bidding",
        _ => string.Empty,
    };
}
