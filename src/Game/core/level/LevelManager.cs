using System.Collections;
using Platform.Scenes;
using UlvaneEngine.Core;
using EngineLog = Platform.Hosting.Log;

namespace UlvaneEngine.World.Level;

/// <summary>
/// A persistent manager that loads a level directly, without the loading scene, and can carry the loaded
/// scenes' objects over into it. Nothing in the game calls it. Main thread only.
/// </summary>
public class LevelManager : Manager<LevelManager>
{
    /// <summary>The name of the object that carries the current scenes' objects across the load.</summary>
    public const string CarryOverContainerName = "CarryOverContainer";

    // Reused by every carry-over: the top-level objects of one loaded scene.
    private readonly List<SceneObject> rootScratch = new();

    /// <summary>Raised with the level's name once it is loaded and the core's scene roots are found again.</summary>
    public event Action<string>? OnLevelLoaded;

    public override bool IsPersistentManager => true;

    /// <summary>Starts loading <paramref name="levelName"/> as the single scene, with the current scenes' objects carried over when asked.</summary>
    public void LoadLevel(string levelName, bool carryOverScene)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        StartRoutine(UpdateLoadLevel(levelName, carryOverScene));
    }

    /// <summary>
    /// The load: the objects packed into the container (when carrying over) and a frame's wait, the level
    /// loaded, the objects unpacked, then <see cref="PostLevelLoad"/>.
    /// </summary>
    public IEnumerator UpdateLoadLevel(string levelName, bool carryOverScene)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        EngineLog.Info("Loading level \"" + levelName + "\"...", this);
        var container = carryOverScene ? PutSceneInContainer() : null;
        yield return null;

        // The engine carries a scene load out at the end of the frame it was asked for: the level stands once the routine resumes.
        SceneManager.LoadScene(levelName, LoadSceneMode.Single);
        yield return null;
        if (container is not null)
        {
            UnpackContainer(container);
        }

        PostLevelLoad(levelName);
        EngineLog.Info("Done loading level \"" + levelName + "\".", this);
    }

    /// <summary>
    /// Makes the object "CarryOverContainer", kept across scene loads, and moves every other active
    /// top-level object of the loaded scenes under it (keeping world placement). Gives the container.
    /// </summary>
    public SceneObject PutSceneInContainer()
    {
        var container = new SceneObject(CarryOverContainerName);
        container.KeepAcrossSceneLoads();
        for (var i = 0; i < SceneManager.SceneCount; i++)
        {
            SceneManager.GetSceneAt(i).GetRootObjects(rootScratch);
            foreach (var root in rootScratch)
            {
                if (root != container && root.IsAlive() && root.ActiveSelf)
                {
                    root.Transform.SetParent(container.Transform, worldPositionStays: true);
                }
            }
        }

        rootScratch.Clear();
        return container;
    }

    /// <summary>Moves every child of <paramref name="container"/> back to the top level, then destroys the container.</summary>
    public void UnpackContainer(SceneObject container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (!container.IsAlive())
        {
            return;
        }

        var transform = container.Transform;
        while (transform.ChildCount > 0)
        {
            transform.GetChild(0).SetParent(null, worldPositionStays: true);
        }

        Destroy(container);
    }

    /// <summary>The core finds or makes its scene roots again, then <see cref="OnLevelLoaded"/> is raised with <paramref name="levelName"/>.</summary>
    public void PostLevelLoad(string levelName)
    {
        UlvaneCore.Instance?.LoadCoreTransforms();
        OnLevelLoaded.SafeInvoke(levelName);
    }
}
