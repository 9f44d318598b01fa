using System.Collections;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Gui.Components;

namespace UlvaneEngine.Core.Managers;

/// <summary>
/// The loading scene's component: half a second after the loading scene opens it loads the core's pending
/// scene asynchronously as the single scene, showing the load's progress on its bar. The city's load fills
/// only a quarter of the bar, since the city's own loading screen goes on from there. A pending scene that
/// cannot be loaded gives an error and the fallback scene (then the main menu), so the player is never
/// left on the loading screen. Main thread only.
/// </summary>
public class SceneLoadingManager : Behaviour
{
    /// <summary>The streamed city, whose loading goes on with its own loading screen.</summary>
    public const string CityScene = "ZazEdur";

    // The city's load fills the bar up to here; its loading screen takes over at this value.
    private const float CityProgressFactor = 0.25f;

    // Seconds of scaled time (the time scale is 1: the core's level load reset it) before the load starts.
    private const float LoadDelay = 0.5f;

    [Authored]
    private string fallbackScene = UlvaneCore.MainMenuScene;

    [Authored]
    private Bar? progressBar;

    /// <summary>The scene loaded when no scene is pending, or the pending one cannot be loaded ("MainMenu" unless authored).</summary>
    public string FallbackScene
    {
        get => fallbackScene;
        set => fallbackScene = value ?? UlvaneCore.MainMenuScene;
    }

    /// <summary>The bar that shows the load's progress (template setting).</summary>
    public Bar? ProgressBar
    {
        get => progressBar.OrNull();
        set => progressBar = value;
    }

    /// <summary>
    /// The loading routine: after the delay, loads the pending scene (or, with an error, the fallback scene)
    /// and sets the bar to the load's progress each frame, then to 1 when it is done. When a scene cannot be
    /// loaded, an error names it and the fallback scene is loaded instead, and after it the main menu.
    /// </summary>
    public IEnumerator UpdateLevelLoading()
    {
        yield return new WaitForSeconds(LoadDelay);
        var scene = UlvaneCore.PendingScene;
        if (string.IsNullOrEmpty(scene))
        {
            Log.Error("Pending scene not set! Loading fallback scene \"" + fallbackScene + "\"...", this);
            scene = fallbackScene;
        }

        while (true)
        {
            var load = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Single);
            var factor = string.Equals(scene, CityScene, StringComparison.Ordinal) ? CityProgressFactor : 1f;
            while (!load.IsDone)
            {
                ShowProgress(Mathf.Clamp01(load.Progress * factor));
                yield return null;
            }

            if (load.Error is null)
            {
                ShowProgress(1f);
                yield break;
            }

            var next = NextFallback(scene);
            if (next is null)
            {
                Log.Error("The scene \"" + scene + "\" could not be loaded, and no scene is left to fall back to.", this);
                yield break;
            }

            // The engine's own error says why.
            Log.Error("The scene \"" + scene + "\" could not be loaded! Loading fallback scene \"" + next + "\"...", this);
            scene = next;
        }
    }

    /// <summary>Empties the bar, unloads what nothing references any more and starts <see cref="UpdateLevelLoading"/>.</summary>
    protected override void OnCreated()
    {
        if (ProgressBar is null)
        {
            Log.Warning("The scene loading manager has no progress bar; the load goes on without one.", this);
        }

        ShowProgress(0f);
        Resources.UnloadUnusedAssets();
        StartRoutine(UpdateLevelLoading());
    }

    // The fallback scene after any other scene, the main menu after the fallback; nothing after the main menu.
    private string? NextFallback(string failed)
    {
        if (!string.Equals(failed, fallbackScene, StringComparison.Ordinal) && fallbackScene.Length > 0)
        {
            return fallbackScene;
        }

        return string.Equals(failed, UlvaneCore.MainMenuScene, StringComparison.Ordinal) ? null : UlvaneCore.MainMenuScene;
    }

    private void ShowProgress(float value)
    {
        var bar = ProgressBar;
        if (bar is null)
        {
            return;
        }

        bar.Progress = value;
        bar.UpdateSize();
    }
}
