using Platform;

namespace Match3;

// Seam for the accounting's start-up, which the facade calls 3 s after its own; the accounting's
// full build replaces this file with the real one.
public partial class AdManager
{
    public void InitAd() => Log.Debug("AdManager InitAd");
}
