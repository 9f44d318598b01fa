using System.Globalization;
using BenchmarkDotNet.Attributes;
using Platform.Preferences;

namespace Bench;

/// <summary>
/// The preference store's reads and unchanged writes, which menus and the HUD may do every frame and
/// which must not allocate, and a flush of a profile-sized store (200 entries), which happens on saves.
/// </summary>
[MemoryDiagnoser]
public class PreferenceBenchmarks
{
    private const int EntryCount = 200;

    private string folder = "";
    private PreferenceFile store = null!;
    private int flushCount;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("quarvel-prefs-bench-").FullName;
        store = new PreferenceFile(Path.Combine(folder, "preferences.json"));
        for (var i = 0; i < EntryCount; i++)
        {
            var key = "Key" + i.ToString(CultureInfo.InvariantCulture);
            if (i % 2 == 0)
            {
                store.SetInt(key, i);
            }
            else
            {
                store.SetString(key, "Value number " + i.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int GetInt() => store.GetInt("Key100");

    [Benchmark]
    public string GetString() => store.GetString("Key101");

    [Benchmark]
    public void SetIntUnchanged() => store.SetInt("Key100", 100);

    // Each call changes one value so the flush really writes, syncs and renames.
    [Benchmark]
    public bool Flush()
    {
        store.SetInt("Key0", ++flushCount);
        return store.Flush();
    }
}
