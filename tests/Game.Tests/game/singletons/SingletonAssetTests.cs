/*
 * Tests that a singleton asset is looked up among the loaded assets and not created. The lookup
 * keeps answering with the first one made until that is destroyed, then moves to the next, and
 * gives null when none is left.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Singletons;

public class SingletonAssetTests : GameTest
{
    private sealed class Settings : SingletonAsset<Settings>
    {
        public string label = "";
    }

    [Fact]
    public void Is_null_while_no_asset_of_the_type_is_loaded()
    {
        Assert.Null(Settings.instance);
    }

    [Fact]
    public void Finds_the_first_loaded_asset_and_looks_again_once_it_is_gone()
    {
        var first = new Settings { label = "first" };
        var second = new Settings { label = "second" };
        Assert.Same(first, Settings.instance);
        Assert.Same(first, Settings.instance);

        EngineObject.Destroy(first);
        Assert.Same(second, Settings.instance);

        EngineObject.Destroy(second);
        Assert.Null(Settings.instance);
    }
}
