/*
 * Checks how log categories register by id, build their tags from their parents and take their
 * verbosity from the nearest ancestor that sets one. The root is the global category, which
 * receives children made without a parent. The registry and the global category outlive a single
 * test, so ids are made unique through a shared counter, and a new host restores the categories'
 * starting state, as the last test shows. NewId also serves other logging tests that make
 * categories.
 */
using Platform.Hosting;
using TestKit;
using UlvaneEngine.Debugging;

namespace Game.Tests.Core.Logging;

public sealed class LogCategoryTests : HostTestBase
{
    /// <summary>
    /// Incremented atomically, so tests running at the same time still get different ids, such as
    /// ads.1 and provider.2.
    /// </summary>
    private static int idCounter;

    // Categories stay registered for the process, so each test needs ids of its own.
    internal static string NewId(string name) => name + "." + Interlocked.Increment(ref idCounter);

    [Fact]
    public void CategoryWithoutParentHangsUnderGlobalKeepsItsTagAndInheritsInformational()
    {
        var core = new LogCategory(NewId("core"), "Core", null);

        Assert.Same(BvDebug.GlobalLogCategory, core.Parent);
        Assert.Equal("Core", core.Tag);
        Assert.Equal(Verbosity.Informational, core.Verbosity);
        Assert.True(DebugManager.TryGetLogCategory(core.Id, out var found));
        Assert.Same(core, found);
    }

    [Fact]
    public void GlobalCategoryHasNoTagNoParentAndItsOwnInformational()
    {
        var global = BvDebug.GlobalLogCategory;

        Assert.Equal("global", global.Id);
        Assert.Equal(string.Empty, global.Tag);
        Assert.Null(global.Parent);
        Assert.Equal(Verbosity.Informational, global.Verbosity);
        Assert.True(DebugManager.TryGetLogCategory("global", out var found));
        Assert.Same(global, found);
    }

    [Fact]
    public void ChildTagsJoinTheParentsTagsWithSlashes()
    {
        // The global parent adds nothing to the tag, so the result is "Ads" with no leading slash.
        var ads = new LogCategory(NewId("ads"), "Ads", BvDebug.GlobalLogCategory, Verbosity.Full);
        var provider = new LogCategory(NewId("provider"), "Vendor", ads);
        var sub = new LogCategory(NewId("sub"), "Banner", provider);

        Assert.Equal("Ads", ads.Tag);
        Assert.Equal("Ads / Vendor", provider.Tag);
        Assert.Equal("Ads / Vendor / Banner", sub.Tag);
    }

    [Fact]
    public void InheritingCategoriesFollowTheNearestAncestorWithItsOwnVerbosity()
    {
        var ads = new LogCategory(NewId("ads"), "Ads", null, Verbosity.Full);
        var provider = new LogCategory(NewId("provider"), "Vendor", ads);
        // Neither this category nor its parent sets a verbosity, so the value comes from two
        // levels up, from ads.
        var sub = new LogCategory(NewId("sub"), "Banner", provider);
        var core = new LogCategory(NewId("core"), "Core", null);

        Assert.Equal(Verbosity.Full, provider.Verbosity);
        Assert.Equal(Verbosity.Full, sub.Verbosity);

        // The children are not touched, so the new value has to reach them through the parent
        // rather than being fixed when they were made.
        ads.Verbosity = Verbosity.Detailed;
        Assert.Equal(Verbosity.Detailed, provider.Verbosity);
        Assert.Equal(Verbosity.Detailed, sub.Verbosity);

        // An own verbosity ends inheritance for the category and everything that inherits from it.
        provider.SetVerbosity(Verbosity.None);
        // Raising the top one now changes nothing from provider down, because provider's own value
        // shields sub as well.
        ads.Verbosity = Verbosity.Full;
        Assert.Equal(Verbosity.None, provider.Verbosity);
        Assert.Equal(Verbosity.None, sub.Verbosity);
        Assert.Equal(Verbosity.Full, ads.Verbosity);

        // Categories under the global one follow it while they inherit.
        BvDebug.GlobalLogCategory.Verbosity = Verbosity.Detailed;
        Assert.Equal(Verbosity.Detailed, core.Verbosity);
        // ads has had its own verbosity from the start, so the change to the global category
        // passes it by.
        Assert.Equal(Verbosity.Full, ads.Verbosity);
    }

    [Fact]
    public void DuplicateIdIsRefusedWithAnErrorAndTheFirstCategoryKept()
    {
        var id = NewId("dup");
        var first = new LogCategory(id, "First", null);
        // The whole log is compared below, so it must hold only what the second constructor
        // writes.
        Host.Log.Clear();

        var second = new LogCategory(id, "Second", null);

        Assert.Equal(
            ["Could not register log category with ID \"" + id + "\" because another category with the same ID already exists."],
            Host.Log.Messages());
        Assert.Equal(LogLevel.Error, Host.Log.Snapshot()[0].Level);
        // Refusal does not throw: the constructor still returns a usable category, but lookups by
        // id keep giving the first.
        Assert.True(DebugManager.TryGetLogCategory(id, out var found));
        Assert.Same(first, found);

        // The refused category still writes under its own tag.
        BvDebug.Log(second, "hello");
        Assert.Equal("[Second] hello", Host.Log.Messages()[^1]);
    }

    [Fact]
    public void SecondGlobalIdIsRefusedAndTheGlobalCategoryStays()
    {
        var global = BvDebug.GlobalLogCategory;

        _ = new LogCategory("global", "Impostor", null);

        Assert.True(DebugManager.TryGetLogCategory("global", out var found));
        Assert.Same(global, found);
        Assert.Contains("Could not register log category with ID \"global\"", Host.Log.Messages()[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void LookupOfAnUnknownIdFindsNothing()
    {
        Assert.False(DebugManager.TryGetLogCategory(NewId("never-made"), out var found));
        Assert.Null(found);
    }

    [Fact]
    public void DebugTextsShowTagIdAndEffectiveVerbosity()
    {
        var ads = new LogCategory(NewId("ads"), "Ads", null, Verbosity.Full);
        var provider = new LogCategory(NewId("provider"), "Vendor", ads);

        // A missing tag is shown as a placeholder, and provider's line shows the verbosity it
        // inherits, not one of its own.
        Assert.Equal("Tag: <N/A>\tID: global\tVerbosity: Informational", BvDebug.GlobalLogCategory.ToDebugString());
        Assert.Equal("Tag: Ads / Vendor\tID: " + provider.Id + "\tVerbosity: Full", provider.ToDebugString());
        Assert.Equal(provider.Id + " (verbosity: Full)", provider.ToString());
        Assert.Equal("global (verbosity: Informational)", BvDebug.GlobalLogCategory.ToString());
    }

    [Fact]
    public void NewHostPutsEveryCategoryBackAsItWasMade()
    {
        var ads = new LogCategory(NewId("ads"), "Ads", null, Verbosity.Full);
        var provider = new LogCategory(NewId("provider"), "Vendor", ads);
        BvDebug.GlobalLogCategory.Verbosity = Verbosity.None;
        ads.Verbosity = Verbosity.Informational;
        // This ends provider's inheritance, which the new host has to restore along with the two
        // changed values.
        provider.Verbosity = Verbosity.Detailed;

        // The reset comes from constructing the host; the existing category objects are put back,
        // not made again.
        using (new Host(CreateOptions()))
        {
            Assert.Equal(Verbosity.Informational, BvDebug.GlobalLogCategory.Verbosity);
            Assert.Equal(Verbosity.Full, ads.Verbosity);

            // Inheriting again, not merely holding the old value.
            Assert.Equal(Verbosity.Full, provider.Verbosity);
            ads.Verbosity = Verbosity.None;
            Assert.Equal(Verbosity.None, provider.Verbosity);
        }
    }
}
