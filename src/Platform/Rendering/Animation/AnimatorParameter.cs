namespace Platform.Rendering;

/// <summary>A parameter of an animator controller: a name, a kind and its starting value.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = string.Empty;

    public AnimatorParameterType Type { get; set; } = AnimatorParameterType.Float;

    public float DefaultFloat { get; set; }

    public int DefaultInt { get; set; }

    public bool DefaultBool { get; set; }
}
