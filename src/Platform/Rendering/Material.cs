using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A material asset: a shader name, a main colour and texture, a render queue and named properties
/// (colours, floats, vectors, textures, integers). Renderers share materials; a renderer's own copy comes
/// from <see cref="Renderer.Material"/>. Main thread only.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>The name of the main colour property.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The name of the main texture property.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>The queue of opaque geometry, which a queue of -1 (the shader's own) means here.</summary>
    public const int GeometryQueue = 2000;

    [Authored]
    private string shaderName = "Standard";

    [Authored]
    private Color color = Color.White;

    [Authored]
    private Texture? mainTexture;

    [Authored]
    private Vector2 mainTextureOffset;

    [Authored]
    private Vector2 mainTextureScale = Vector2.One;

    [Authored]
    private int renderQueue = -1;

    [Authored]
    private Dictionary<string, Color>? colors;

    [Authored]
    private Dictionary<string, float>? floats;

    [Authored]
    private Dictionary<string, Vector4>? vectors;

    [Authored]
    private Dictionary<string, Texture?>? textures;

    [Authored]
    private Dictionary<string, int>? ints;

    /// <summary>A material of the "Standard" shader, as the content loader makes one before binding its fields.</summary>
    public Material()
        : base(string.Empty)
    {
    }

    /// <summary>A material of the named shader.</summary>
    public Material(string shaderName)
        : base(string.Empty)
    {
        this.shaderName = shaderName ?? string.Empty;
    }

    /// <summary>A copy of <paramref name="source"/>: same name, shader and every property, independent from then on.</summary>
    public Material(Material source)
        : base(source?.Name ?? throw new ArgumentNullException(nameof(source)))
    {
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>The renderer whose own copy this is (see <see cref="Renderer.Material"/>), or null for a shared material.</summary>
    internal Renderer? Owner { get; set; }

    /// <summary>The shader's name; nothing compiles it.</summary>
    public string ShaderName
    {
        get => shaderName;
        set => shaderName = value ?? string.Empty;
    }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The main texture ("_MainTex"), or null.</summary>
    public Texture? MainTexture
    {
        get => mainTexture.OrNull();
        set => mainTexture = value;
    }

    /// <summary>Offset of the main texture in texture space.</summary>
    public Vector2 MainTextureOffset
    {
        get => mainTextureOffset;
        set => mainTextureOffset = value;
    }

    /// <summary>Tiling of the main texture.</summary>
    public Vector2 MainTextureScale
    {
        get => mainTextureScale;
        set => mainTextureScale = value;
    }

    /// <summary>The render queue: lower queues are drawn first. Set -1 for the shader's own (2000, opaque geometry).</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : GeometryQueue;
        set => renderQueue = value < 0 ? -1 : value;
    }

    /// <summary>True for the main colour and texture and for every property that has been set.</summary>
    public bool HasProperty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name is ColorProperty or MainTextureProperty
            || (colors?.ContainsKey(name) ?? false)
            || (floats?.ContainsKey(name) ?? false)
            || (vectors?.ContainsKey(name) ?? false)
            || (textures?.ContainsKey(name) ?? false)
            || (ints?.ContainsKey(name) ?? false);
    }

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == ColorProperty)
        {
            color = value;
            return;
        }

        (colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>The colour property, or clear black (0, 0, 0, 0) when it was never set.</summary>
    public Color GetColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == ColorProperty)
        {
            return color;
        }

        return colors is not null && colors.TryGetValue(name, out var value) ? value : Color.Clear;
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        (floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>The float property, or 0 when it was never set.</summary>
    public float GetFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return floats is not null && floats.TryGetValue(name, out var value) ? value : 0f;
    }

    public void SetInt(string name, int value)
    {
        ArgumentNullException.ThrowIfNull(name);
        (ints ??= new Dictionary<string, int>(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>The integer property, or 0 when it was never set.</summary>
    public int GetInt(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ints is not null && ints.TryGetValue(name, out var value) ? value : 0;
    }

    public void SetVector(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        (vectors ??= new Dictionary<string, Vector4>(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>The vector property, or zero when it was never set.</summary>
    public Vector4 GetVector(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return vectors is not null && vectors.TryGetValue(name, out var value) ? value : Vector4.Zero;
    }

    public void SetTexture(string name, Texture? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == MainTextureProperty)
        {
            mainTexture = value;
            return;
        }

        (textures ??= new Dictionary<string, Texture?>(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>The texture property, or null when it was never set or its texture is gone.</summary>
    public Texture? GetTexture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == MainTextureProperty)
        {
            return MainTexture;
        }

        return textures is not null && textures.TryGetValue(name, out var value) ? value.OrNull() : null;
    }

    /// <summary>Takes the shader and every property of <paramref name="source"/> (not its name).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderName = source.shaderName;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        renderQueue = source.renderQueue;
        colors = source.colors is null ? null : new Dictionary<string, Color>(source.colors, StringComparer.Ordinal);
        floats = source.floats is null ? null : new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
        vectors = source.vectors is null ? null : new Dictionary<string, Vector4>(source.vectors, StringComparer.Ordinal);
        textures = source.textures is null ? null : new Dictionary<string, Texture?>(source.textures, StringComparer.Ordinal);
        ints = source.ints is null ? null : new Dictionary<string, int>(source.ints, StringComparer.Ordinal);
    }
}
