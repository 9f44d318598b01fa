/*
 * Sends lines through the plain logging calls, from single values to formats with one to four
 * arguments, and compares the whole log once at the end. Entries are matched by position, so a
 * call added or moved needs its expected row in the same place. The three levels follow each other
 * in groups of six.
 */
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine;

namespace Game.Tests.Core.Logging;

public sealed class UeDebugTests : HostTestBase
{
    [Fact]
    public void LinesAreUntaggedAndNumbersFormatInTheInvariantCulture()
    {
        var context = new SceneObject("Panel");
        // Drops whatever creating the context object may have logged, as the comparison takes in
        // the entire log.
        Host.Log.Clear();

        // A culture with a decimal comma would give "1,5" here; the invariant one gives "1.5" on
        // any machine.
        UeDebug.Log(1.5f);
        UeDebug.Log("with context", context);
        UeDebug.LogFormat("{0} m/s", 2.5f);
        UeDebug.LogFormat("{0}|{1}", 1, 0.25);
        UeDebug.LogFormat("{0}{1}{2}", "a", "b", "c");
        // Arguments of mixed types go into one call: 1, 2, 3 and 4.5 join to "1234.5".
        UeDebug.LogFormat("{0}{1}{2}{3}", 1, 2, 3, 4.5);
        UeDebug.LogWarning(3.25);
        UeDebug.LogWarning("careful", context);
        UeDebug.LogWarningFormat("MultiCurrencyBox \"{0}\" contains several currency boxes for currency type \"{1}\"!", "Box", "VC");
        UeDebug.LogWarningFormat("{0} {1}", 1.5f, 2.5f);
        UeDebug.LogWarningFormat("{0}-{1}-{2}", 1, 2, 3);
        UeDebug.LogWarningFormat("{0}{1}{2}{3}", 'w', 'x', 'y', 'z');
        UeDebug.LogError("bad");
        UeDebug.LogError("bad here", context);
        // The format inside the placeholder is applied too, so 0.5 becomes "0.50".
        UeDebug.LogErrorFormat("{0:0.00}", 0.5f);
        UeDebug.LogErrorFormat("{0}/{1}", 1, 2);
        UeDebug.LogErrorFormat("{0}/{1}/{2}", 1, 2, 3);
        UeDebug.LogErrorFormat("{0}/{1}/{2}/{3}", 1.5, 2, 3, 4);

        Assert.Equal(
            [
                (LogLevel.Info, "1.5", null),
                (LogLevel.Info, "with context", "Panel"),
                (LogLevel.Info, "2.5 m/s", null),
                (LogLevel.Info, "1|0.25", null),
                (LogLevel.Info, "abc", null),
                (LogLevel.Info, "1234.5", null),
                (LogLevel.Warning, "3.25", null),
                (LogLevel.Warning, "careful", "Panel"),
                (LogLevel.Warning, "MultiCurrencyBox \"Box\" contains several currency boxes for currency type \"VC\"!", null),
                (LogLevel.Warning, "1.5 2.5", null),
                (LogLevel.Warning, "1-2-3", null),
                (LogLevel.Warning, "wxyz", null),
                (LogLevel.Error, "bad", null),
                (LogLevel.Error, "bad here", "Panel"),
                (LogLevel.Error, "0.50", null),
                (LogLevel.Error, "1/2", null),
                (LogLevel.Error, "1/2/3", null),
                (LogLevel.Error, "1.5/2/3/4", null),
            ],
            Array.ConvertAll(Host.Log.Snapshot(), e => (e.Level, e.Message, e.Context)));
    }
}
