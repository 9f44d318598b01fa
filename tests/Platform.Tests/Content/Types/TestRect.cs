using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Tests.Content;

/// <summary>A transform subtype (as UI rectangles are): it takes the plain transform's place.</summary>
public sealed class TestRect : Transform
{
    public Vector2 SizeDelta = new(100f, 100f);
}
