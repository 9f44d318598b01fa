namespace Platform.Scenes;

/// <summary>The frame a translation or rotation is expressed in.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
