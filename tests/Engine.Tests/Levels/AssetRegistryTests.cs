/*
 * Checks that adding whole registries to another gives the same names, values and order as
 * registering their assets one at a time.
 */
using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Tests.Levels;

public class AssetRegistryTests
{
    // Content built in groups on workers joins the engine's registry this way.
    [Fact]
    public void Adding_registries_registers_as_one_by_one_registration_would_with_later_names_replacing_earlier_ones()
    {
        string first = "first", second = "second", a = "a", b = "b";
        var one = new AssetRegistry();
        one.Register("shared", first);
        one.Register("only one", a);
        var two = new AssetRegistry();
        two.Register("shared", second);
        two.Register("only two", b);

        var all = new AssetRegistry();
        all.Add(one);
        all.Add(two);

        Assert.Same(second, all.Get<string>("shared"));
        Assert.True(all.Contains(second) && all.Contains(a) && all.Contains(b));
        // Contains looks for the asset and not its name: "shared" is still registered, but the
        // value it first had is gone.
        Assert.False(all.Contains(first));
        // A replaced name keeps its first place, so "shared" stays in front although its value
        // came with the second registry.
        Assert.Equal(["shared", "only one", "only two"], all.NamesOf(typeof(string)));
    }
}
