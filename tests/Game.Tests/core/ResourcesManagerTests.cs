/*
 * Checks how ResourcesManager chooses between the game's folder, "Assets", and the framework's,
 * "EngineAssets". A LoadMode says which folder is asked first and whether the other may answer at
 * all. The table tests run the typed and the untyped overload on the same input and expect them to
 * agree. The merge rule behind LoadAll is also tested alone, on assets made in memory.
 */
using Platform.Content;
using UlvaneEngine.Tools;
using LoadMode = UlvaneEngine.Tools.ResourcesManager.LoadMode;

namespace Game.Tests.Core;

public sealed class ResourcesManagerTests : CoreTestBase
{
    [Theory]
    [InlineData("Version", LoadMode.PreferGameAssets, "2.0-game")]
    [InlineData("Version", LoadMode.PreferEnineAssets, "1.0-engine")]
    [InlineData("Version", LoadMode.GameAssetsOnly, "2.0-game")]
    [InlineData("Version", LoadMode.EngineAssetsOnly, "1.0-engine")]
    [InlineData("EngineOnly", LoadMode.PreferGameAssets, "engine only")]
    [InlineData("EngineOnly", LoadMode.PreferEnineAssets, "engine only")]
    [InlineData("EngineOnly", LoadMode.GameAssetsOnly, null)]
    [InlineData("EngineOnly", LoadMode.EngineAssetsOnly, "engine only")]
    [InlineData("GameOnly", LoadMode.PreferGameAssets, "game only")]
    [InlineData("GameOnly", LoadMode.PreferEnineAssets, "game only")]
    [InlineData("GameOnly", LoadMode.GameAssetsOnly, "game only")]
    [InlineData("GameOnly", LoadMode.EngineAssetsOnly, null)]
    [InlineData("Nowhere", LoadMode.PreferGameAssets, null)]
    [InlineData("Nowhere", LoadMode.PreferEnineAssets, null)]
    public void LoadTriesTheFoldersInTheOrderOfItsMode(string path, LoadMode mode, string? text)
    {
        // A miss gives null, which skips the Trim and matches a null in the table. "EngineOnly",
        // for example, is found under PreferGameAssets by falling back, but is null under
        // GameAssetsOnly.
        Assert.Equal(text, ResourcesManager.Load<TextAsset>(path, mode)?.Text.Trim());
        Assert.Equal(text is null, ResourcesManager.Load(path, mode) is null);
        // A miss is an ordinary answer and logs nothing, even when neither folder has the asset.
        Assert.Empty(Host.Log.Messages());
    }

    [Fact]
    public void ALoadAsksForTheTypeInEachFolder()
    {
        // "Version" is a text in both folders: asked for as a manager template, neither folder has one.
        Assert.Null(ResourcesManager.Load("Version", typeof(UlvaneEngine.Core.ManagerHandle), LoadMode.PreferGameAssets));
        Assert.Equal("Assets/Managers", ResourcesManager.GetPath("Managers", true));
        Assert.Equal("EngineAssets/Managers", ResourcesManager.GetPath("Managers", false));
    }

    // Game folder | framework folder (Merge/<case>) and what each mode gives, by the texts' labels.
    // Mixed:     A, B        | B', C
    // TwoC:      -           | C, D, Sub/C (two framework assets named C)
    // GameTwice: Sub/X, X    | X'
    // GameOnly:  G           | -
    [Theory]
    [InlineData("Mixed", LoadMode.PreferGameAssets, "A-game B-game C-engine")]
    [InlineData("Mixed", LoadMode.PreferEnineAssets, "B-engine C-engine A-game")]
    [InlineData("Mixed", LoadMode.GameAssetsOnly, "A-game B-game")]
    [InlineData("Mixed", LoadMode.EngineAssetsOnly, "B-engine C-engine")]
    [InlineData("TwoC", LoadMode.PreferGameAssets, "C-second D-engine")]
    [InlineData("TwoC", LoadMode.PreferEnineAssets, "C-first D-engine C-second")]
    [InlineData("TwoC", LoadMode.GameAssetsOnly, "")]
    [InlineData("TwoC", LoadMode.EngineAssetsOnly, "C-first D-engine C-second")]
    [InlineData("GameTwice", LoadMode.PreferGameAssets, "X-sub X-top")]
    [InlineData("GameTwice", LoadMode.PreferEnineAssets, "X-engine")]
    [InlineData("GameOnly", LoadMode.PreferGameAssets, "G-game")]
    [InlineData("GameOnly", LoadMode.PreferEnineAssets, "G-game")]
    [InlineData("GameOnly", LoadMode.EngineAssetsOnly, "")]
    [InlineData("Nothing", LoadMode.PreferGameAssets, "")]
    public void LoadAllMergesTheFoldersThePreferredOneWinningByName(string folder, LoadMode mode, string labels)
    {
        // Same-named assets collapse only in the folder of lower priority. In "TwoC" the
        // framework's two C texts become "C-second" under PreferGameAssets, but both stay under
        // PreferEnineAssets, where that folder is the preferred one.
        var typed = ResourcesManager.LoadAll<TextAsset>("Merge/" + folder, mode);
        var untyped = ResourcesManager.LoadAll("Merge/" + folder, typeof(TextAsset), mode);

        Assert.Equal(labels, string.Join(" ", typed.Select(t => t.Text)));
        Assert.Equal(typed, untyped.Cast<TextAsset>());
    }

    [Fact]
    public void MergingKeepsEveryHighPriorityAssetAndTheFirstPlaceOfALowPriorityName()
    {
        // The preferred list holds "A" twice, and both must survive.
        var high = new[] { Text("B", "b-high"), Text("A", "a-high"), Text("A", "a-high-2") };
        var low = new[] { Text("C", "c-1"), Text("A", "a-low"), Text("D", "d"), Text("C", "c-2"), Text("b", "lower-case b") };

        // The high list is kept whole and in order. From the low list, C takes the fourth place
        // with "c-1", which "c-2" later replaces there; "A" is dropped as already present; "b"
        // stays, because names are compared by case.
        var merged = ResourcesManager.MergeAssetsByPriority(high, low);

        Assert.Equal(["b-high", "a-high", "a-high-2", "c-2", "d", "lower-case b"], merged.Select(t => t.Text));
        Assert.Empty(ResourcesManager.MergeAssetsByPriority(Array.Empty<TextAsset>(), []));
    }

    /// <summary>
    /// The text serves as a label that tells apart assets of the same name.
    /// </summary>
    private static TextAsset Text(string name, string text) => new(name, text);
}
