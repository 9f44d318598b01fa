using Platform.Scenes;
using EngineLog = Platform.Hosting.Log;

namespace UlvaneEngine.Core.Asset;

/// <summary>The persistent manager that holds the game's asset library. It has no initialisation steps of its own.</summary>
public class AssetManager : Manager<AssetManager>
{
    [Authored]
    private bool isPostConsent;

    /// <summary>The library, set in the manager's template.</summary>
    public AssetLibrary? Library { get; set; }

    /// <summary>The template setting: hold the manager back until personalisation consent (false unless authored).</summary>
    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>The asset <paramref name="assetName"/> of section <paramref name="sectionName"/> in the asset manager's library, or null with a warning.</summary>
    public static EngineObject? GetAsset(string sectionName, string assetName) => LibraryOrNull()?.GetAsset(sectionName, assetName);

    /// <summary>As <see cref="GetAsset(string, string)"/>, typed.</summary>
    /// <exception cref="InvalidCastException">The asset is not a <typeparamref name="T"/>.</exception>
    public static T? GetAsset<T>(string sectionName, string assetName)
        where T : class
        => LibraryOrNull()?.GetAsset<T>(sectionName, assetName);

    private static AssetLibrary? LibraryOrNull()
    {
        var manager = Instance;
        if (manager is null)
        {
            EngineLog.Error("No AssetManager exists to look an asset up in.");
            return null;
        }

        if (manager.Library is null)
        {
            EngineLog.Warning("AssetLibrary not set for AssetManager.");
        }

        return manager.Library;
    }
}
