using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Tests.Content;

/// <summary>Stands for a curve: state behind methods, so documents reach it only through a registered binder.</summary>
public sealed class TestCurve
{
    [Authored]
    private readonly List<Vector2> keys = new();

    public int Count => keys.Count;

    public Vector2 this[int index] => keys[index];

    public void AddKey(float time, float value) => keys.Add(new Vector2(time, value));
}
