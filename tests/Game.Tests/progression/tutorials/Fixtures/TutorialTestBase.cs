using Game.Tests.Gui.Menus.Fixtures;
using Platform.Content;
using Quarvel.Tutorials;
using UlvaneEngine.Core;

namespace Game.Tests.Progression.Tutorials.Fixtures;

/// <summary>
/// The menu fixture with the shipped tutorial manager template and the shipped tutorial templates. Message files are written with
/// <see cref="WriteMessages"/> before <see cref="MenuTestBase.Boot"/> (the content is indexed at the first load);
/// tutorials are made and registered after it (an empty <see cref="MessagesFile"/> is there unless a test writes one). Steps, tutorials and the two tutorial events write to the menu
/// log with the prefix "tut:", so their order against the menus' hooks shows.
/// </summary>
public abstract class TutorialTestBase : MenuTestBase
{
    protected const string MessagesFile = "TestMessages";

    /// <summary>The folder of the shipped message box, pointer line, line renderer, selection frame and keyboard menu templates.</summary>
    protected const string TutorialAssets = "Assets/Gui/Tutorials";

    protected TutorialTestBase()
    {
        const string manager = "Assets/Managers/TutorialManager.json";
        WriteContent(manager, File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, manager)));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentLoader.DefaultRoot, TutorialAssets)))
        {
            WriteContent(TutorialAssets + "/" + Path.GetFileName(file), File.ReadAllText(file));
        }
        WriteMessages("<messages></messages>");

        // The manager registers the main tutorial at creation, which reads the shipped message file.
        const string mainMessages = "Assets/Tutorials/MainMessages.xml";
        WriteContent(mainMessages, File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, mainMessages)));
    }

    protected static TutorialManager TutorialsManager => Manager<TutorialManager>.Instance ?? throw new InvalidOperationException("No tutorial manager.");

    /// <summary>Writes a message file "Tutorials/<paramref name="fileName"/>.xml" under the game folder (or <paramref name="folder"/>).</summary>
    protected void WriteMessages(string xml, string fileName = MessagesFile, string folder = "Assets")
        => WriteContent(folder + "/Tutorials/" + fileName + ".xml", xml);

    protected RecordingStep Step(string id, Type? menuType = null) => new(id, menuType, Log);

    /// <summary>A recording tutorial over <see cref="MessagesFile"/>, registered with the manager.</summary>
    protected RecordingTutorial Register(string id, params TutorialStep[] steps)
    {
        var tutorial = new RecordingTutorial(id, MessagesFile, Log, steps);
        TutorialsManager.AddTutorial(tutorial);
        return tutorial;
    }

    /// <summary>Writes the started and stopped events to the log as "tut:started:Id" and "tut:stopped:Id", with whether a tutorial runs at that moment.</summary>
    protected void FollowTutorialEvents()
    {
        TutorialManager.OnTutorialStarted += t => Log.Add($"tut:started:{t.Id}:{TutorialManager.IsTutorialInProgress}");
        TutorialManager.OnTutorialStopped += t => Log.Add($"tut:stopped:{t.Id}:{TutorialManager.IsTutorialInProgress}");
    }

    /// <summary>The log's tutorial lines without their prefix.</summary>
    protected string[] Tut() => Log.Where("tut:").Select(c => c["tut:".Length..]).ToArray();

    /// <summary>Closes the top menu from a tap.</summary>
    protected void CloseTop() => Do(() => Menus.DeactivateMenu());
}
