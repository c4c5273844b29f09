
namespace Match3.Ads;

/// <summary>
/// The advertising layer's parts and how they reach each other. The facade, the accounting and
/// the statistics panel are held here; they, the rewarded unit, the adapter and the report client
/// each keep the layer they belong to and call one another through it, by reference.
/// Building the "Sdk" scene composes one (<see cref="Compose"/>). A part made on its own (a
/// test's, a second panel) joins the layer in use when it is created and takes its kind's place
/// there, as it takes its type's static <c>instance</c>: the layer fills those fields for the code
/// outside it (the game, the scene flow, the window's layout), and nothing inside reads them.
/// </summary>
public sealed class AdLayer
{
    private static AdLayer? _current;

    private SimpleSdkManager? _facade;
    private AdManager? _accounting;
    private VipPanel? _panel;

    private AdLayer() => inspector = new AdInspector(this);

    /// <summary>The layer that parts made now join: the last one composed, else one made for them.</summary>
    internal static AdLayer current => _current ??= new AdLayer();

    /// <summary>The ad facade, while it exists.</summary>
    public SimpleSdkManager? facade => _facade.IsAlive() ? _facade : null;

    /// <summary>The ad accounting, while it exists.</summary>
    public AdManager? accounting => _accounting.IsAlive() ? _accounting : null;

    /// <summary>The statistics panel, while it exists (shown or not).</summary>
    public VipPanel? panel => _panel.IsAlive() ? _panel : null;

    /// <summary>The tester's ad inspector; the layer in use listens to the SDK from the moment it is composed.</summary>
    public AdInspector inspector { get; }

    /// <summary>The layer in use, for the window's inspector; null before the advertising scene composed one.</summary>
    public static AdLayer? inUse => _current;

    /// <summary>
    /// Wires the advertising scene's parts to each other, once: the adapter to its three units, the
    /// facade to the adapter, and every part to this layer, which becomes the one in use. The
    /// parts' static <c>instance</c> fields are filled from it now, before any of them starts, so the
    /// game finds the panel although it waits hidden.
    /// </summary>
    public static AdLayer Compose(
        SimpleSdkManager facade,
        AdManager accounting,
        TobidSdk adapter,
        TobidReward rewarded,
        TobidIntersititial interstitial,
        TobidBanner banner,
        NetManager reports,
        VipPanel panel)
    {
        var layer = new AdLayer();
        _current = layer;
        layer.inspector.Listen();
        adapter.tobidReward = rewarded;
        adapter.tobidIntersititial = interstitial;
        adapter.tobidBanner = banner;
        facade.adsSdk = adapter;
        adapter.BelongTo(layer);
        rewarded.BelongTo(layer);
        reports.BelongTo(layer);
        layer.Take(facade);
        layer.Take(accounting);
        layer.Take(panel);
        return layer;
    }

    /// <summary>Forgets the layer in use, as a new process starts; the next part made joins a new one.</summary>
    internal static void Forget() => _current = null;

    /// <summary>Makes <paramref name="part"/> this layer's facade (and the registered one).</summary>
    internal void Take(SimpleSdkManager part)
    {
        part.BelongTo(this);
        _facade = part;
        SimpleSdkManager.instance = part;
    }

    internal void Take(AdManager part)
    {
        part.BelongTo(this);
        _accounting = part;
        AdManager.instance = part;
    }

    internal void Take(VipPanel part)
    {
        part.BelongTo(this);
        _panel = part;
        VipPanel.instance = part;
    }
}
