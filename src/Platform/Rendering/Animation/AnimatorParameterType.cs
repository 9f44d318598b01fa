namespace Platform.Rendering;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,

    /// <summary>A flag that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger = 9,
}
