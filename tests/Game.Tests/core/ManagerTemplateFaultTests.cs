using System.Text;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core;

namespace Game.Tests.Core;

/// <summary>
/// The shipped game with one of its manager templates damaged: the core leaves that manager out with an
/// error naming the file and the place in it, and starts every other manager on the way to the main menu.
/// </summary>
public sealed class ManagerTemplateFaultTests : HostTestBase
{
    private const string Damaged = "Assets/Managers/EffectManager.json";
    private const string TypeName = "Quarvel.GameModes.EffectManager";

    private static string[]? shippedManagers;

    /// <summary>The fault, how it damages the file, and the error's place and reason (from the file before the damage).</summary>
    public static TheoryData<string, Func<byte[], byte[]>, Func<byte[], string>> Faults => new()
    {
        {
            "an invalid UTF-8 byte inside a text",
            bytes => Replace(bytes, IndexOf(bytes, "GameModes"), [0xFF]),
            bytes => Place(bytes, IndexOf(bytes, "GameModes")) + ": not valid UTF-8: the byte 0xFF does not begin or continue a character here"
        },
        {
            "a file cut short",
            bytes => bytes[..IndexOf(bytes, "WoodBreakingSounds")],
            bytes => Place(bytes, IndexOf(bytes, "WoodBreakingSounds")) + ": not valid JSON: Expected end of string, but instead reached end of data."
        },
        {
            "a value of the wrong type",
            bytes => Replace(bytes, IndexOf(bytes, "{ \"$asset\": \"Assets/Vehicles/Sounds/Crash1\" }"), "12"u8.ToArray(), "{ \"$asset\": \"Assets/Vehicles/Sounds/Crash1\" }".Length),
            _ => "objects[0].components[0].PropHitSound: expected {\"$ref\": \"id\"} or {\"$asset\": \"path\"} for a AudioClip, found the number 12"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ADamagedManagerTemplateIsLeftOutWithItsFileAndPlaceAndEveryOtherManagerStarts(string fault, Func<byte[], byte[]> damage, Func<byte[], string> place)
    {
        var expectedManagers = shippedManagers ??= BootToTheMainMenu(ContentLoader.DefaultRoot, out _);
        Assert.Contains("EffectManager", expectedManagers);
        var root = TempFiles.CopyOf(ContentLoader.DefaultRoot);
        var original = File.ReadAllBytes(Path.Combine(root, Damaged));
        Assert.Contains(TypeName, Encoding.UTF8.GetString(original));
        File.WriteAllBytes(Path.Combine(root, Damaged), damage(original));

        var managers = BootToTheMainMenu(root, out var errors);

        var expectedError = Damaged + ": " + place(original);
        Assert.True(errors.Length == 1 && errors[0] == expectedError, $"{fault}: expected \"{expectedError}\", logged: {string.Join(" | ", errors)}");
        Assert.Equal(expectedManagers.Where(m => m != "EffectManager"), managers);
    }

    /// <summary>Boots the game from its first scene over <paramref name="contentRoot"/> to the main menu; the managers started, and the errors logged.</summary>
    private static string[] BootToTheMainMenu(string contentRoot, out string[] errors)
    {
        using var host = new Host(new HostOptions
        {
            ContentRoot = contentRoot,
            PreferencesPath = TempFiles.NewPath("prefs.json"),
            Scenes = SceneBuildList.Load(contentRoot),
        });
        host.LoadFirstScene();
        host.StepUntil(() => SceneManager.ActiveScene.Name == UlvaneCore.MainMenuScene, 600, "the main menu");
        errors = Array.ConvertAll(host.Log.AtLeast(LogLevel.Error), e => e.Message);
        Assert.Equal(errors.Length, Resources.LoadFailures.Count);
        return [.. Children("/PersistentManagers"), .. Children("/Managers")];
    }

    private static IEnumerable<string> Children(string root)
    {
        var transform = SceneObject.Find(root)!.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            yield return transform.GetChild(i).SceneObject.Name;
        }
    }

    private static int IndexOf(byte[] bytes, string text) => bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text));

    private static byte[] Replace(byte[] bytes, int at, byte[] with, int length = 1) => [.. bytes[..at], .. with, .. bytes[(at + length)..]];

    // Line and column of a byte, both from 1, the column in bytes.
    private static string Place(byte[] bytes, int at)
    {
        var before = bytes.AsSpan(0, at);
        var line = before.Count((byte)'\n') + 1;
        var column = at - (before.LastIndexOf((byte)'\n') + 1) + 1;
        return $"line {line}, column {column}";
    }
}
