namespace Platform.Rendering;

/// <summary>One condition of a transition: a parameter tested against a threshold.</summary>
public sealed class AnimatorCondition
{
    public AnimatorConditionMode Mode { get; set; } = AnimatorConditionMode.If;

    /// <summary>The name of the parameter tested.</summary>
    public string Parameter { get; set; } = string.Empty;

    public float Threshold { get; set; }
}
