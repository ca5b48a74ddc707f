/*
 * Checks SettingsProvider, which hands out settings assets by type, and LocalCache, which keeps
 * values by name. A provider takes its assets from those already marked as loaded on the host, or
 * else reads the resources folder on request. Folder counts its reads, which tells the tests which
 * of the two sources was used. Loaded assets are marked before Boot, because the provider looks
 * for them when it is created.
 */
using Tumblefen.Engine.Mathematics;
using Tumblefen.Game.Content.Settings;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Tests.Framework;

public sealed class SettingsProviderTests
{
    [Fact]
    public void Provider_CreatedWhileAssetsAreLoaded_UsesThose_AndNeverReadsTheFolder()
    {
        using var test = new TestHost();
        // The folder holds a different UISettings, so the identity check below also shows where
        // the asset came from.
        var folder = new Folder(new UISettings());
        ResourceFolders.Add(test.Host, SettingsProvider.ResourcesFolder, folder.Load);
        var loaded = new UISettings();
        ResourceFolders.MarkLoaded(test.Host, loaded);

        var provider = Boot(test, providers: 1)[0];

        Assert.Same(loaded, provider.GetSettings<UISettings>());
        Assert.Same(provider, SettingsProvider.Provider);
        Assert.Equal(0, folder.Reads);
    }

    [Fact]
    public void Provider_WithNothingLoaded_ReadsTheFolderAtEachRequest_UntilItYieldsSomething()
    {
        using var test = new TestHost();
        var later = new UISettings();
        var folder = new Folder();
        ResourceFolders.Add(test.Host, SettingsProvider.ResourcesFolder, folder.Load);
        var provider = Boot(test, providers: 1)[0];

        // The first request reads the empty folder and fails with a message that names the wanted
        // type.
        var missing = Assert.Throws<InvalidOperationException>(provider.GetSettings<UISettings>);
        Assert.Contains("UISettings", missing.Message, StringComparison.Ordinal);
        folder.Assets.Add(later);

        // The second request reads the folder again and finds the asset. The third is served from
        // what was kept, which makes two reads in all.
        Assert.Same(later, provider.GetSettings<UISettings>());
        Assert.Same(later, provider.GetSettings<UISettings>());
        Assert.Equal(2, folder.Reads);
    }

    [Fact]
    public void GetSettings_ReturnsTheFirstAssetOfItsKind_SubclassesIncluded()
    {
        using var test = new TestHost();
        var fine = new FineTuning();
        var first = new UISettings();
        ResourceFolders.Add(test.Host, SettingsProvider.ResourcesFolder, new Folder(new Tuning(), first, new UISettings()).Load);
        // The loaded FineTuning makes this provider ignore the folder. It answers a request for
        // Tuning because it derives from it.
        ResourceFolders.MarkLoaded(test.Host, fine);
        var provider = Boot(test, providers: 1)[0];

        Assert.Same(fine, provider.GetSettings<Tuning>());
        // The folder does hold a UISettings, but it is not consulted once anything was loaded, so
        // the request fails.
        Assert.Throws<InvalidOperationException>(provider.GetSettings<UISettings>);

        // Here nothing is loaded, so the same folder content is used, and the earlier of its two
        // UISettings wins.
        using var second = new TestHost();
        ResourceFolders.Add(second.Host, SettingsProvider.ResourcesFolder, new Folder(new Tuning(), first, new UISettings()).Load);
        Assert.Same(first, Boot(second, providers: 1)[0].GetSettings<UISettings>());
    }

    [Fact]
    public void Provider_TheFirstLiveOneStays_AndADestroyedOneGivesWayToTheFirstActiveOneFound()
    {
        using var test = new TestHost();
        var providers = Boot(test, providers: 3);
        // Makes the second provider inactive, so the search after the first one's destruction has
        // to pass it over and take the third.
        providers[1].SceneObject.SetActive(false);

        Assert.Same(providers[0], SettingsProvider.Provider);
        providers[0].Destroy();
        // The frame completes the destruction. Until then the first provider could still be the
        // current one.
        test.Frames(1);

        Assert.Same(providers[2], SettingsProvider.Provider);
        // Several providers side by side are accepted without a warning, unlike a second
        // DependencyManager, which logs a message.
        Assert.Equal(0, test.Log.ErrorCount + test.Log.WarningCount);
    }

    [Fact]
    public void Game_BootsWithAProviderThatHandsOutTheInterfacePalette()
    {
        using var test = new TestHost();
        TumblefenGame.Install(test.Host);
        test.Boot(TumblefenGame.FirstSceneName);
        test.Settle();

        var palette = SettingsProvider.Provider!.GetSettings<UISettings>();

        // A freshly made palette supplies the expected colours. It is another instance, so the
        // colours are compared one by one.
        var expected = SettingsAssets.Interface();
        Color[] colours = [palette.bonusActiveOutlineColor, palette.bonusActiveFillerColor, palette.activeOutlineColor, palette.activeFillerColor, palette.inactiveOutlineColor, palette.inactiveFillerColor];
        Assert.Equal([expected.bonusActiveOutlineColor, expected.bonusActiveFillerColor, expected.activeOutlineColor, expected.activeFillerColor, expected.inactiveOutlineColor, expected.inactiveFillerColor], colours);
        Assert.All(colours, c => Assert.Equal(1f, c.A));
        // With six different colours, two swapped fields cannot go unnoticed in the comparison
        // above.
        Assert.Equal(6, colours.Distinct().Count());
        Assert.Same(palette, SettingsProvider.Provider.GetSettings<UISettings>());
    }

    [Fact]
    public void LocalCache_ReadsAValueOnlyAsItsOwnType()
    {
        using var test = new TestHost();
        // Filled by the scene callback, which has run by the time Boot returns.
        LocalCache cache = null!;
        test.Scene("Main", scene => cache = scene.CreateObject("Cache").AddComponent<LocalCache>()).Boot("Main");

        cache.SetValue("name", "Ada");
        cache.SetValue("count", 3);
        // The second write under the same name replaces the 3, as the read of 4 below shows.
        cache.SetValue("count", 4);
        cache.SetValue<string?>("none", null);

        // The name exists but holds a string, so reading it as an int fails and yields the default
        // 0.
        Assert.False(cache.TryGetValue("name", out int notANumber));
        Assert.Equal(0, notANumber);
        Assert.True(cache.TryGetValue("count", out int count) && count == 4);
        // A stored null counts as not found, even when asked for under the type it was stored
        // with.
        Assert.False(cache.TryGetValue("none", out string? none));
        Assert.Null(none);
        Assert.False(cache.TryGetValue("missing", out object? _));
    }

    /// <summary>
    /// Returns the providers in the order they were created. Folders and loaded assets that the
    /// provider should see at creation must be set up before this call.
    /// </summary>
    private static SettingsProvider[] Boot(TestHost test, int providers)
    {
        var made = new SettingsProvider[providers];
        test.Scene("Main", scene =>
        {
            for (int i = 0; i < providers; i++) made[i] = scene.CreateObject($"Provider{i}").AddComponent<SettingsProvider>();
        });
        test.Boot("Main");
        return made;
    }

    /// <summary>A resources folder whose content can change, counting how often it is read.</summary>
    private sealed class Folder(params BaseSettings[] assets)
    {
        /// <summary>
        /// Tests may add to this list between reads, which is how a folder fills up later.
        /// </summary>
        public List<BaseSettings> Assets { get; } = [.. assets];

        public int Reads { get; private set; }

        public IEnumerable<object> Load()
        {
            // The method is no iterator, so a read is counted at the call even if the result is
            // not enumerated.
            Reads++;
            // The copy keeps assets added later out of a result already handed out.
            return Assets.ToArray();
        }
    }

#pragma warning disable CA1852 // Derived from below: the subclass rule is what is tested.
    private class Tuning : BaseSettings
    {
    }
#pragma warning restore CA1852

    private sealed class FineTuning : Tuning
    {
    }
}
