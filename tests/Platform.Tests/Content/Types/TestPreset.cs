/*
 * Holds preset data as an asset that can refer to another preset.
 */
using Platform.Content;

namespace Platform.Tests.Content;

public sealed class TestPreset : DataAsset
{
    public float TopSpeed = 100f;
    public int[] Levels = [1, 2, 3];
    public List<Gear> Gears = new();
    public TestPreset? Fallback;
}
