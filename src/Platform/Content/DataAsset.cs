using Platform.Scenes;

namespace Platform.Content;

/// <summary>
/// Base of authored data assets (databases, tuning presets, settings): a game type derives from it and
/// declares its data as authored fields; a document of kind "asset" names the type and sets the fields it
/// wants, every other field keeping the value the type's code gives it. Its name is the file's stem.
/// Loaded once per host and shared by everything that loads the same path.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset()
        : base(string.Empty)
    {
    }
}
