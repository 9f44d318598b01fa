using System.Globalization;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.GameModes;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace Play;

/// <summary>
/// The account of a run that a person reads, each line stamped with the game time: at the normal level the
/// scenes, the menus as they open, the countdown and GO, every wreck, the saves (the profile with its money,
/// best positions, other writes of the preference file) and every warning or error, plus the lines the
/// session writes itself (<see cref="Step"/>: taps and results). Verbose, every line of the game's log and
/// every call the game made to the outside SDKs as well. Quiet, nothing. Follows the host from its
/// frame-start notification, between frames.
/// </summary>
internal sealed class PlayAccount : IDisposable
{
    private const string SceneChangedPrefix = "--- Scene changed to \"";

    private readonly Host host;
    private readonly PlayOptions options;
    private readonly TextWriter output;
    private readonly Action<Host> onFrameStarting;
    private readonly Action<LogEntry> onLog;
    private readonly List<(VehicleDamage Damage, VehicleDamage.DamagedEventHandler Handler)> wreckWatch = [];
    private int sdkCallsPrinted;
    private Menu? menu;
    private DerbyGameMode? mode;
    private bool wasCounting;
    private bool wasGo;
    private bool wasDirty;
    private long profileSaveFrame = -1;
    private readonly HeldBackAds ads = new();

    // Saves are told when the frame is over, after the wreck or tap that led to them.
    private readonly List<string> saves = [];

    public PlayAccount(Host host, PlayOptions options, TextWriter output)
    {
        this.host = host;
        this.options = options;
        this.output = output;
        onFrameStarting = _ => Follow();
        onLog = OnLog;
        host.FrameStarting += onFrameStarting;
        PlayHost.FollowLog(host, output, onLog);
    }

    /// <summary>The warnings of the run that are the game's routine (<see cref="HeldBackAds"/>), each told in the account with why.</summary>
    public int RoutineWarnings => ads.RoutineCount;

    /// <summary>The summary's count of the log's warnings and errors, the routine ones told apart.</summary>
    public string Problems(int logged) => ads.Problems(logged);

    /// <summary>Writes a line of the session's own, unless quiet.</summary>
    public void Step(string line)
    {
        if (!options.Quiet)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{Time.GameTime,7:0.00} s] {line}"));
        }
    }

    /// <summary>Catches up with what happened since the last frame began (the end of a run has no next frame).</summary>
    public void Follow()
    {
        TellSaves();
        FollowMenus();
        FollowMatch();
        FollowSaves();
        PrintSdkCalls();
    }

    public void Dispose()
    {
        Follow();
        host.FrameStarting -= onFrameStarting;
        host.Log.Written -= onLog;
        StopWatchingWrecks();
    }

    private static string Describe(Menu shown)
    {
        if (shown is not UlvaneEngine.Gui.Menus.MessageBox box)
        {
            return shown.GetType().Name;
        }

        var content = box.SceneObject.GetComponentsInChildren<MessageBoxPanel>().FirstOrDefault();
        return box.Text.Length > 0 ? $"message box \"{box.Text}\"" : content is not null ? $"message box with {content.GetType().Name}" : "message box";
    }

    private static string NameOf(Vehicle? vehicle) => vehicle.IsAlive() ? vehicle.SceneObject.Name : "the arena";

    private void OnLog(LogEntry entry)
    {
        var heldBack = ads.Follow(entry);
        if (options.Quiet)
        {
            return;
        }

        if (heldBack is not null && !options.Verbose)
        {
            Step(heldBack + " The game logs this as a warning; it is routine.");
            return;
        }

        if (options.Verbose)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{entry.Frame,6}] {entry}"));
            return;
        }

        var message = entry.Message;
        if (entry.Level >= LogLevel.Warning)
        {
            // Some problems are reports of several lines: one line of the account each.
            Step(string.Join(" ", entry.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
        }
        else if (message.StartsWith(SceneChangedPrefix, StringComparison.Ordinal))
        {
            TellSaves();
            Step("Scene \"" + message[SceneChangedPrefix.Length..message.IndexOf('"', SceneChangedPrefix.Length)] + "\".");
        }
        else if (message == "Player profile saved.")
        {
            profileSaveFrame = host.FrameCount;
            var profile = PlayerProfile.Instance;
            saves.Add(profile is null ? "Saved: the profile." : string.Create(CultureInfo.InvariantCulture, $"Saved: the profile, {profile.Dollars} dollars, level {profile.Level}, {profile.XP} experience."));
        }
        else if (message.StartsWith("Saved new best position", StringComparison.Ordinal))
        {
            saves.Add(message);
        }
    }

    private void TellSaves()
    {
        foreach (var save in saves)
        {
            Step(save);
        }

        saves.Clear();
    }

    private void FollowMenus()
    {
        var active = Manager<MenuManager>.Instance?.ActiveMenu;
        if (ReferenceEquals(active, menu))
        {
            return;
        }

        menu = active;
        if (active is not null && !options.Quiet)
        {
            Step("Menu: " + Describe(active) + ".");
        }
    }

    private void FollowMatch()
    {
        var current = DerbyGameMode.Instance;
        if (!ReferenceEquals(current, mode))
        {
            mode = current;
            wasCounting = false;
            wasGo = false;
            WatchWrecks(current);
        }

        if (current is null || current.PlayerCar is null)
        {
            return;
        }

        if (!wasCounting && current.IsCountdownStarted)
        {
            wasCounting = true;
            Step("Countdown: 3, 2, 1 ...");
        }

        if (!wasGo && current.IsCountdownFinished)
        {
            wasGo = true;
            Step("GO.");
        }
    }

    // Every car of the match: its wreck is a line of the account, with the car that hit it last.
    private void WatchWrecks(DerbyGameMode? current)
    {
        StopWatchingWrecks();
        if (current is null || current.PlayerCar is null)
        {
            return;
        }

        foreach (var car in current.SpawnedCars)
        {
            if (((Vehicle)car).VehicleDamage.OrNull() is not { } damage)
            {
                continue;
            }

            var name = car.SceneObject.Name;
            VehicleDamage.DamagedEventHandler handler = info => Step(info.Inflicter is { } by && !ReferenceEquals(by, car) ? $"Wrecked: {name}, last hit by {NameOf(by)}." : $"Wrecked: {name}.");
            damage.OnBroken += handler;
            wreckWatch.Add((damage, handler));
        }
    }

    private void StopWatchingWrecks()
    {
        foreach (var (damage, handler) in wreckWatch)
        {
            if (damage.IsAlive())
            {
                damage.OnBroken -= handler;
            }
        }

        wreckWatch.Clear();
    }

    // A flush leaves the store clean; one that was not the profile's own save is told here.
    private void FollowSaves()
    {
        var isDirty = host.Preferences.IsDirty;
        if (wasDirty && !isDirty && profileSaveFrame != host.FrameCount && !options.Verbose)
        {
            Step("Saved: the preference file.");
        }

        wasDirty = isDirty;
    }

    private void PrintSdkCalls()
    {
        var calls = host.Sdk.Runtime.Calls;
        if (!options.Verbose || options.Quiet || calls.Count <= sdkCallsPrinted)
        {
            return;
        }

        var lines = new StringWriter(CultureInfo.InvariantCulture);
        sdkCallsPrinted = calls.WriteTo(lines, sdkCallsPrinted);
        foreach (var line in lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            output.WriteLine("[   sdk] " + line);
        }
    }
}
