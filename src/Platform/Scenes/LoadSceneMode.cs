namespace Platform.Scenes;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (objects kept across loads excepted) and makes the new scene active.</summary>
    Single = 0,

    /// <summary>Adds the scene to the loaded ones; the active scene does not change.</summary>
    Additive = 1,
}
