using System.Globalization;
using System.Text;
using Platform.Hosting;
using Platform.Preferences;

namespace Game.Tests.Playthrough;

/// <summary>
/// The shipped game started on a preference file it did not write as it is: one an editor saved with a
/// byte-order mark is read; one beyond the size limit, or damaged, is kept aside byte for byte, never saved
/// over, and the game starts as for a new player.
/// </summary>
public sealed class StoredProgressStartTests : PlaythroughTestBase
{
    private const string Progress = """{"format":"quarvel-preferences","version":1,"entries":[{"key":"PRIVACY_CONSENT_PERSONALIZATION","int":1},{"key":"PROFILE_DOLLARS","int":7777},{"key":"TUTORIAL_STARTED","int":1}]}""";

    [Fact]
    public void AFileWithAByteOrderMarkKeepsThePlayersProgress()
    {
        File.WriteAllBytes(Current.Preferences.FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Progress)]);

        Restart();

        Assert.Equal(7777, Profile.Dollars);
        Assert.False(File.Exists(Current.Preferences.FilePath + ".damaged-1"));
        Assert.Empty(Current.Log.AtLeast(LogLevel.Error));
    }

    public static TheoryData<string, string> Unreadable => new()
    {
        { "oversized", string.Create(CultureInfo.InvariantCulture, $"more than the {PreferenceFile.MaxFileLength} bytes a preference file may have") },
        { "damaged", "not complete, valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AFileBeyondTheLimitOrDamagedIsKeptAsideAndTheGameStartsAfresh(string kind, string reason)
    {
        var path = Current.Preferences.FilePath;
        Restart();
        var newPlayersDollars = Profile.Dollars;
        var content = kind switch
        {
            "oversized" => OneHugeValue(PreferenceFile.MaxFileLength + 1),
            "damaged" => Encoding.UTF8.GetBytes(Progress[..^3]),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such row"),
        };
        File.WriteAllBytes(path, content);

        Restart();

        var error = Assert.Single(Current.Log.AtLeast(LogLevel.Error), e => e.Message.StartsWith("The preference file '" + path + "'", StringComparison.Ordinal));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // Short but for the paths it quotes, which are as long as the temporary folder's: none of the file is quoted.
        Assert.True(error.Message.Replace(path, "PATH", StringComparison.Ordinal).Length < 300, error.Message);
        Assert.Equal(newPlayersDollars, Profile.Dollars);
        Assert.True(Prefs.HasKey("PRIVACY_CONSENT_PERSONALIZATION"));
        Assert.Equal(content, File.ReadAllBytes(path + ".damaged-1"));
        // The new player's progress is saved in a file of its own; the aside keeps the old one.
        Assert.NotEqual(content, File.ReadAllBytes(path));
        Assert.True(new PreferenceFile(path).HasKey("PRIVACY_CONSENT_PERSONALIZATION"));
    }

    // A valid preference file of the given length whose one value fills it.
    private static byte[] OneHugeValue(long length)
    {
        var head = "{\"format\":\"quarvel-preferences\",\"version\":1,\"entries\":[{\"key\":\"kv_msg_text\",\"string\":\""u8;
        var tail = "\"}]}"u8;
        var bytes = new byte[length];
        bytes.AsSpan().Fill((byte)'x');
        head.CopyTo(bytes);
        tail.CopyTo(bytes.AsSpan((int)length - tail.Length));
        return bytes;
    }
}
