using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core;

namespace Game.Tests.Core.Fixtures;

/// <summary>What the fixture managers record ("Type.Step@Scene"), and what tests make them do in their steps.</summary>
public static class FixtureCalls
{
    public static CallLog Log { get; } = new();

    /// <summary>Run inside a manager type's creation step, after it is recorded.</summary>
    public static Dictionary<Type, Action<ManagerHandle>> OnAwake { get; } = new();

    public static void Reset()
    {
        Log.Clear();
        OnAwake.Clear();
    }

    /// <summary>The calls of one step ("Awake", "SceneChanged", "Start"), in order.</summary>
    public static string[] Of(string step) => Log.Calls.Where(c => c.Contains("." + step, StringComparison.Ordinal)).ToArray();

    internal static void Record(ManagerHandle manager, string step)
        => Log.Add(manager.GetType().Name + "." + step + "@" + SceneManager.ActiveScene.Name);
}
