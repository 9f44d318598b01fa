namespace UlvaneEngine.Core.Building;

/// <summary>The store or platform a build was made for.</summary>
public enum BuildPlatform
{
    None = -1,
    GooglePlay = 0,
    Amazon = 1,
    AndroidOther = 2,
    iOS = 3,
    Standalone = 4,
    WSA = 5,
    WebGL = 6,
}
