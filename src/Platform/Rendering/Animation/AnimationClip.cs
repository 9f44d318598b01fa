using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A clip asset of the legacy clip animation: a name, a length in seconds, a frame rate, a wrap mode and
/// curves bound to values of objects below the animated one (see <see cref="ClipCurve"/>). Main thread only.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    [Authored]
    private float length;

    [Authored]
    private float frameRate = 60f;

    [Authored]
    private WrapMode wrapMode = WrapMode.Default;

    [Authored]
    private List<ClipCurve> curves = new();

    /// <summary>An empty clip, as the content loader makes one before binding its fields.</summary>
    public AnimationClip()
        : base(string.Empty)
    {
    }

    /// <summary>An empty clip of a name and a length in seconds.</summary>
    public AnimationClip(string name, float length = 0f)
        : base(name)
    {
        this.length = length;
    }

    /// <summary>
    /// The length in seconds: as set when positive, else the time of the last key of the clip's curves
    /// (0 without curves).
    /// </summary>
    public float Length
    {
        get
        {
            if (length > 0f && float.IsFinite(length))
            {
                return length;
            }

            var end = 0f;
            foreach (var binding in curves)
            {
                var keys = binding?.Curve?.Keys;
                if (keys is { Length: > 0 } && float.IsFinite(keys[^1].Time))
                {
                    end = MathF.Max(end, keys[^1].Time);
                }
            }

            return end;
        }

        set => length = value;
    }

    /// <summary>Samples per second the clip was authored at (nothing depends on it here).</summary>
    public float FrameRate
    {
        get => frameRate;
        set => frameRate = value;
    }

    /// <summary>The clip's own wrap mode, used when neither the state nor the component sets one (Default plays once).</summary>
    public WrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    /// <summary>The curves of the clip.</summary>
    public IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>Raised count of changes to the curves; players rebind when it moves.</summary>
    internal int Version { get; private set; }

    /// <summary>Binds a curve to a value of the object at <paramref name="relativePath"/> (see <see cref="ClipCurve"/>), replacing one bound there before; a null curve removes the binding.</summary>
    public void SetCurve(string relativePath, string property, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(property);
        var index = curves.FindIndex(c => c is not null && c.Path == relativePath && c.Property == property);
        if (curve is null)
        {
            if (index >= 0)
            {
                curves.RemoveAt(index);
            }
        }
        else if (index >= 0)
        {
            curves[index].Curve = curve;
        }
        else
        {
            curves.Add(new ClipCurve { Path = relativePath, Property = property, Curve = curve });
        }

        Version++;
    }

    /// <summary>Removes every curve.</summary>
    public void ClearCurves()
    {
        curves.Clear();
        Version++;
    }
}
