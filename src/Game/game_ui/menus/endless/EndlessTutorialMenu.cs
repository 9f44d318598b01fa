using System.Globalization;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.GameServices;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Menus;

/// <summary>
/// The paged explanation before the first endless match: the pages are the children of <see cref="TextsRoot"/>
/// (those in <see cref="GameServiceTexts"/> only when a game service exists); back and next move one page,
/// start on the last page closes the menu. The mode pauses the game while it shows. Main thread only.
/// </summary>
public class EndlessTutorialMenu : Menu
{
    public Button? ButtonBack;

    public Button? ButtonNext;

    /// <summary>Shown on the last page; closes the menu.</summary>
    public Button? ButtonStart;

    /// <summary>The parent whose children are the pages, in order.</summary>
    public Transform? TextsRoot;

    /// <summary>Shows "page/pages".</summary>
    public TextMesh? TextCurrentStep;

    private readonly List<Transform> texts = [];

    private int textIndex = -1;

    /// <summary>Pages shown only when the game-service manager has a service.</summary>
    public List<Transform?> GameServiceTexts = [];

    /// <summary>The pages, in order.</summary>
    public IReadOnlyList<Transform> Texts => texts;

    /// <summary>The page shown; -1 before any.</summary>
    public int TextIndex => textIndex;

    /// <summary>The page at <see cref="TextIndex"/>; none when there are no pages.</summary>
    public Transform? CurrentText => textIndex >= 0 && textIndex < texts.Count ? texts[textIndex].OrNull() : null;

    /// <summary>
    /// Shows page <paramref name="index"/> (clamped to the pages) in place of the current one, the buttons that
    /// apply (back above the first, next below the last, start on the last) and "index + 1/pages" ("0/0" without pages).
    /// </summary>
    public void SetTextIndex(int index)
    {
        if (textIndex != -1)
        {
            CurrentText?.SceneObject.SetActive(false);
        }

        textIndex = texts.Count == 0 ? 0 : Math.Clamp(index, 0, texts.Count - 1);
        CurrentText?.SceneObject.SetActive(true);

        var last = texts.Count - 1;
        ButtonBack.SetShown(textIndex > 0);
        ButtonNext.SetShown(textIndex < last);

        // Without pages start must still show, or the paused game could not be left.
        ButtonStart.SetShown(textIndex >= last);
        if (TextCurrentStep.IsAlive())
        {
            // Without pages none is shown: "0/0", not page 1 of none.
            var page = texts.Count == 0 ? 0 : textIndex + 1;
            TextCurrentStep.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", page, texts.Count);
        }
    }

    /// <summary>Takes the pages from <see cref="TextsRoot"/>'s children, leaving out the game-service pages when no service exists; all start hidden.</summary>
    public void CacheTexts()
    {
        texts.Clear();
        textIndex = -1;
        var root = TextsRoot.OrNull();
        if (root is null)
        {
            return;
        }

        var hasService = Manager<GameServiceManager>.Instance?.GameService is not null;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var page = root.GetChild(i);
            page.SceneObject.SetActive(false);
            if (hasService || !GameServiceTexts.Contains(page))
            {
                texts.Add(page);
            }
        }
    }

    public void OnButtonBackClicked(GuiComponent? sender) => SetTextIndex(textIndex - 1);

    public void OnButtonNextClicked(GuiComponent? sender) => SetTextIndex(textIndex + 1);

    /// <summary>Pops the top menu: this one, whose closing starts the waves.</summary>
    public void OnButtonStartClicked(GuiComponent? sender) => Manager<MenuManager>.Instance?.DeactivateMenu();

    /// <summary>The menu's creation, then the three buttons and the pages.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (ButtonBack.IsAlive())
        {
            ButtonBack.OnClicked += OnButtonBackClicked;
        }

        if (ButtonNext.IsAlive())
        {
            ButtonNext.OnClicked += OnButtonNextClicked;
        }

        if (ButtonStart.IsAlive())
        {
            ButtonStart.OnClicked += OnButtonStartClicked;
        }

        CacheTexts();
    }

    /// <summary>The menu's push, then back and next shown, start hidden, and the first page.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        ButtonBack.SetShown(true);
        ButtonNext.SetShown(true);
        ButtonStart.SetShown(false);
        SetTextIndex(0);
    }
}
