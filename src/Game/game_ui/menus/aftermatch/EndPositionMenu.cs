using System.Collections;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.GameModes;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Menus;

/// <summary>
/// The player's finishing place after a derby match: the place's picture, three to one stars for the first
/// three places and the disqualification picture from fourth place on; next opens the
/// <see cref="GeneralGameOverMenu"/>. A place without a picture (no ranking, or more places than pictures)
/// goes straight on to that menu. Main thread only.
/// </summary>
public class EndPositionMenu : Menu
{
    public Button? ButtonNext;

    /// <summary>Shows the picture of the player's place.</summary>
    public SpriteRenderer? SpriteEndPosition;

    /// <summary>Shown from fourth place on.</summary>
    public SpriteRenderer? SpriteDisqualificationPosition;

    /// <summary>The pictures of the places: element p - 1 for place p.</summary>
    public Sprite[] EndPositionSprites = [];

    public SegmentedBar? StarsBar;

    /// <summary>Parent of the stars, shown for the first three places.</summary>
    public Transform? StarsRoot;

    /// <summary>Seconds of the cause notice (kept with the menu; the notice closes itself).</summary>
    public float GameOverCauseDisplayTime = 3f;

    private DerbyGameMode? gameMode;
    private Routine? skipRoutine;

    /// <summary>The finished match's derby mode, taken when the menu was pushed.</summary>
    public DerbyGameMode? GameMode => gameMode.OrNull();

    /// <summary>The stars for place <paramref name="position"/>: 3 for first, 2 for second, 1 for third, none after.</summary>
    public static int StarsFor(int position) => Math.Clamp(4 - position, 0, 3);

    /// <summary>
    /// Shows the player's place; a place below 1 or beyond the pictures opens the
    /// <see cref="GeneralGameOverMenu"/> instead, in the next frame.
    /// </summary>
    public void Show()
    {
        var mode = GameMode;
        var position = mode is null ? -1 : mode.FindPositionInRankings(mode.PlayerCar);
        var sprites = EndPositionSprites ?? [];
        if (position < 1 || position > sprites.Length)
        {
            // Called while this menu is being pushed: the results open once that push is over, a frame on,
            // or the rest of the push would show this menu again over them.
            StopRoutine(skipRoutine);
            skipRoutine = StartRoutine(OpenResultsNextFrame());
            return;
        }

        var hasStars = position < 4;
        StarsRoot.SetShown(hasStars);
        SpriteDisqualificationPosition.SetShown(!hasStars);
        if (hasStars && StarsBar.IsAlive())
        {
            StarsBar.Segments = StarsFor(position);
        }

        if (SpriteEndPosition.IsAlive())
        {
            SpriteEndPosition.Sprite = sprites[position - 1];
        }
    }

    private static IEnumerator OpenResultsNextFrame()
    {
        yield return null;
        Manager<MenuManager>.Instance?.ActivateMenu<GeneralGameOverMenu>();
    }

    /// <summary>The menu's creation, then next opens the general game-over menu.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (ButtonNext.IsAlive())
        {
            ButtonNext.OnClicked += static _ => Manager<MenuManager>.Instance?.ActivateMenu<GeneralGameOverMenu>();
        }
    }

    /// <summary>Takes the running derby mode and shows the player's place.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        gameMode = Manager<GameModeManager>.Instance?.GameMode as DerbyGameMode;
        Show();
    }
}
