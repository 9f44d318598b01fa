/*
 * Checks what PreferenceFile keeps and what it refuses. Most tests write through one store, flush
 * it, and open a second store on the same path, so the asserted values come from the disk and not
 * from the first store's memory. The refusal tests instead check that a rejected call throws for
 * the right parameter and leaves the store unchanged. Each test works in its own PreferenceFolder,
 * whose Problems list must stay empty where a file is expected to load without trouble.
 */
using System.Globalization;
using Platform.Preferences;

namespace Platform.Tests.Preferences;

public sealed class PreferenceFileValueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no file or recorded problem
    /// carries over from one row to the next.
    /// </summary>
    private readonly PreferenceFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1_000_000)]
    public void IntegersSurviveARestart(int value)
    {
        var store = folder.Open();
        store.SetInt("coins", value);
        Assert.True(store.Flush());

        var restarted = folder.Open();

        // The default 12345 matches none of the rows, so a lost key cannot pass for a stored
        // value. With the usual default of 0, the row for 0 would prove nothing.
        Assert.Equal(value, restarted.GetInt("coins", defaultValue: 12345));
        Assert.Empty(folder.Problems);
    }

    public static TheoryData<string, string> Texts => new()
    {
        { "empty", "" },
        { "accents and scripts", "Crème brûlée, Ærø, Ελληνικά, 日本語, עברית" },
        { "outside the basic plane", "🚗💥 𝄞" },
        { "newlines of every kind", "one\ntwo\r\nthree\rfour\u2028five\u2029six\u0085" },
        { "quotes and backslashes", "\"quoted\" 'single' \\ \\\" \\u0041 \\n" },
        { "NUL and other controls", "a\0b\u0001\u001f\u007f\tc\0" },
        { "markup and JSON look-alikes", "</script><b>&amp;</b> {\"key\":\"x\",\"int\":1}" },
        { "surrounding spaces", "  padded  " },
        { "long", new string('x', 100_000) },
    };

    [Theory]
    [MemberData(nameof(Texts), DisableDiscoveryEnumeration = true)]
    public void StringsSurviveARestartExactly(string name, string value)
    {
        // The name just labels the row in the test output; the discard marks it as deliberately
        // unused.
        _ = name;
        var store = folder.Open();
        store.SetString("text", value);
        Assert.True(store.Flush());

        var restarted = folder.Open();

        // Ordinal comparison goes code unit by code unit, so a converted line ending or a
        // recomposed accent fails the test.
        Assert.Equal(value, restarted.GetString("text", defaultValue: "default"), StringComparer.Ordinal);
        Assert.Empty(folder.Problems);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("Profile.Name")]
    [InlineData("line\nbreak and \"quote\"")]
    [InlineData("ключ 🔑")]
    [InlineData("\0")]
    public void AnyKeySurvivesARestart(string key)
    {
        var store = folder.Open();
        store.SetInt(key, 7);
        Assert.True(store.Flush());

        var restarted = folder.Open();

        Assert.True(restarted.HasKey(key));
        Assert.Equal(7, restarted.GetInt(key));
    }

    // Editors may put a byte-order mark before the text; the progress behind it is read, and the next save leaves it out.
    [Fact]
    public void AFileThatStartsWithAByteOrderMarkLoads()
    {
        // The file is written as raw bytes before the store opens, because the store must meet the
        // mark while loading. EF BB BF is the byte-order mark in UTF-8.
        File.WriteAllBytes(folder.FilePath, [0xEF, 0xBB, 0xBF, .. """{"format":"quarvel-preferences","version":1,"entries":[{"key":"PROFILE_XP","int":1200}]}"""u8]);

        var store = folder.Open();

        Assert.Empty(folder.Problems);
        Assert.Equal(1200, store.GetInt("PROFILE_XP"));
        store.SetInt("PROFILE_XP", 1300);
        Assert.True(store.Flush());
        // The saved file is read as bytes because File.ReadAllText drops a leading mark, which
        // would make this check pass either way.
        Assert.False(File.ReadAllBytes(folder.FilePath).AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]));
        Assert.Equal(1300, folder.Open().GetInt("PROFILE_XP"));
    }

    [Fact]
    public void KeysDifferingOnlyInCaseAreDifferentKeys()
    {
        var store = folder.Open();
        store.SetInt("Coins", 1);
        store.SetInt("coins", 2);
        store.SetInt("COINS", 3);
        Assert.True(store.Flush());

        var restarted = folder.Open();

        Assert.Equal([1, 2, 3], [restarted.GetInt("Coins"), restarted.GetInt("coins"), restarted.GetInt("COINS")]);
        // This spelling was never written, so a lookup that ignored case would wrongly find it.
        Assert.False(restarted.HasKey("cOiNs"));
    }

    // Reading a key as the other type gives the default; the stored value is untouched and the key exists.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReadingAKeyAsTheOtherTypeGivesTheDefault(bool storeAsInt)
    {
        var store = folder.Open();
        if (storeAsInt)
        {
            store.SetInt("key", 5);
        }
        else
        {
            store.SetString("key", "5");
        }

        Assert.True(store.Flush());

        // The same checks run on the store that wrote the value and on a reopened one, so memory
        // and disk must agree. No conversion takes place: the text "5" read as an integer gives
        // -9, and the integer 5 read as text gives "default".
        foreach (var view in new[] { store, folder.Open() })
        {
            Assert.Equal(storeAsInt ? 5 : -9, view.GetInt("key", defaultValue: -9));
            Assert.Equal(storeAsInt ? "default" : "5", view.GetString("key", defaultValue: "default"));
            Assert.True(view.HasKey("key"));
        }
    }

    [Fact]
    public void WritingTheOtherTypeReplacesTheValue()
    {
        var store = folder.Open();
        store.SetInt("key", 5);
        store.SetString("key", "five");
        Assert.True(store.Flush());

        var restarted = folder.Open();

        Assert.Equal("five", restarted.GetString("key"));
        // A key holds one value of one type. The earlier 5 is gone after SetString, so GetInt
        // falls back to 0.
        Assert.Equal(0, restarted.GetInt("key"));
    }

    [Fact]
    public void MissingKeysGiveTheDefaults()
    {
        var store = folder.Open();

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(42, store.GetInt("missing", 42));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal("none", store.GetString("missing", "none"));
        Assert.False(store.HasKey("missing"));
    }

    /// <summary>
    /// Each row pairs a method name, used as a label, with a call that passes null for the key. The
    /// null! silences the compiler's nullable check so that the run-time check is reached.
    /// </summary>
    public static TheoryData<string, Action<PreferenceFile>> CallsWithANullKey => new()
    {
        { nameof(PreferenceFile.GetInt), store => store.GetInt(null!) },
        { nameof(PreferenceFile.SetInt), store => store.SetInt(null!, 1) },
        { nameof(PreferenceFile.GetString), store => store.GetString(null!) },
        { nameof(PreferenceFile.SetString), store => store.SetString(null!, "x") },
        { nameof(PreferenceFile.HasKey), store => store.HasKey(null!) },
        { nameof(PreferenceFile.DeleteKey), store => store.DeleteKey(null!) },
    };

    [Theory]
    [MemberData(nameof(CallsWithANullKey))]
    public void ANullKeyIsRefused(string call, Action<PreferenceFile> act)
    {
        _ = call;
        var store = folder.Open();

        var exception = Assert.Throws<ArgumentNullException>(() => act(store));

        Assert.Equal("key", exception.ParamName);
        // The refusal comes before any change, so even the setters and DeleteKey leave the store
        // with nothing to save.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void ANullStringValueIsRefused()
    {
        var store = folder.Open();

        Assert.Throws<ArgumentNullException>(() => store.SetString("key", null!));
        // HasKey tells a refused write from one that stored null as an empty text.
        Assert.False(store.HasKey("key"));
    }

    // Built in code and not enumerated at discovery: attribute arguments and serialised test cases are
    // UTF-8, which would turn a lone surrogate into U+FFFD before it reached the store.
    public static TheoryData<string, string, string> TextsThatAreNotUnicode => new()
    {
        { "key", "lone high \ud83d here", "value" },
        { "key", "lone low \ude00", "value" },
        { "key", "reversed \ude00\ud83d", "value" },
        { "key", "ends high \ud83d", "value" },
        { "lone \ud800", "fine", "key" },
    };

    // UTF-8 cannot hold a lone surrogate; storing one would change the text on its way to the disk.
    [Theory]
    [MemberData(nameof(TextsThatAreNotUnicode), DisableDiscoveryEnumeration = true)]
    public void TextThatIsNotUnicodeIsRefusedWhereItIsWritten(string key, string value, string parameter)
    {
        var store = folder.Open();
        store.SetString("kept", "before");
        // Flushing first clears the dirty flag, so the IsDirty check below can only be tripped by
        // the refused call.
        Assert.True(store.Flush());

        var exception = Assert.Throws<ArgumentException>(() => store.SetString(key, value));

        // The exception names the argument at fault: four rows have a bad value, and the last has
        // a bad key with a good value. The reversed pair counts as bad because a low surrogate
        // must follow a high one.
        Assert.Equal(parameter, exception.ParamName);
        Assert.Contains("lone surrogate", exception.Message);
        Assert.False(store.HasKey(key));
        Assert.False(store.IsDirty);
        // A refused text must not block later saves; the store still flushes and the earlier entry
        // is still readable.
        Assert.True(store.Flush());
        Assert.Equal("before", folder.Open().GetString("kept"));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("ar-SA")]
    public void ValuesAndKeysDoNotDependOnTheCulture(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        // The culture changes before the store opens, so loading, saving and lookup all run under
        // it.
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
        try
        {
            var store = folder.Open();
            store.SetInt("i", -1234567);
            store.SetInt("I", 2);
            store.SetString("ratio", "0.75");
            Assert.True(store.Flush());

            var restarted = folder.Open();

            Assert.Equal(-1234567, restarted.GetInt("i"));
            Assert.Equal(2, restarted.GetInt("I"));
            Assert.False(restarted.HasKey("ı"));
            Assert.Equal("0.75", restarted.GetString("ratio"));
            // The file must hold plain digits and an ASCII minus with no group separators, or it
            // could not be read under another culture.
            Assert.Contains("\"int\": -1234567", File.ReadAllText(folder.FilePath));
        }
        finally
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = previous;
        }
    }
}
