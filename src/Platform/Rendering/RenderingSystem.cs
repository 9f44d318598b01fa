using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// The rendering state of one host: the active cameras, the lightmap table, the trails to sample, and
/// what the debug drawing recorded. Nothing is drawn; everything here is state that the game and the
/// tests read back. Main thread only.
/// </summary>
internal sealed class RenderingSystem
{
    private readonly Host host;
    private readonly Dictionary<Scene, LightmapData[]> sceneLightmaps = new();
    private readonly List<Renderer> rendererScratch = new(64);

    public RenderingSystem(Host host)
    {
        this.host = host;
        host.Scenes.SceneLoaded += OnSceneLoaded;
        LabelStyle = new GuiStyle();
        TextAreaStyle = new GuiStyle();
    }

    /// <summary>The rendering state of the current host.</summary>
    public static RenderingSystem Current => Host.Current.Rendering;

    /// <summary>Enabled cameras of active objects, in the order they became active.</summary>
    public List<Camera> Cameras { get; } = new(8);

    /// <summary>Active trail renderers, sampled at the end of every frame.</summary>
    public List<TrailRenderer> Trails { get; } = new(64);

    /// <summary>The global lightmap table; renderers refer to its entries by index.</summary>
    public LightmapData[] Lightmaps { get; set; } = [];

    /// <summary>Reused by particle systems that act on their children (main thread, never nested).</summary>
    public List<ParticleSystem> ParticleScratch { get; } = new(8);

    /// <summary>Seeds handed to particle systems without an authored seed, so a run is repeatable.</summary>
    public int NextParticleSeed { get; set; } = 1;

    /// <summary>True only while the host runs the debug-overlay pass (the only place immediate-mode GUI works).</summary>
    public bool IsDrawingOverlay { get; private set; }

    public List<ImmediateGuiEntry> GuiEntries { get; } = new(32);

    public long GuiFrame { get; private set; } = -1;

    public GuiStyle LabelStyle { get; }

    public GuiStyle TextAreaStyle { get; }

    public List<DebugShape> Shapes { get; } = new(64);

    public long ShapesFrame { get; set; } = -1;

    public Mathematics.Color ShapeColor { get; set; } = Mathematics.Color.White;

    public Mathematics.Matrix4x4 ShapeMatrix { get; set; } = Mathematics.Matrix4x4.Identity;

    public long Frame => host.Clock.FrameCount;

    /// <summary>Keeps the lightmap entries of a scene being loaded until its load completes.</summary>
    public void SetSceneLightmaps(Scene scene, LightmapData[] entries) => sceneLightmaps[scene] = entries;

    /// <summary>Runs the debug-overlay hooks with the immediate-mode GUI open, recording what they draw.</summary>
    public void RunDebugOverlays()
    {
        GuiEntries.Clear();
        GuiFrame = Frame;
        IsDrawingOverlay = true;
        try
        {
            host.Lifecycle.RunDebugOverlays();
        }
        finally
        {
            IsDrawingOverlay = false;
        }
    }

    /// <summary>After the late ticks: trails take their new points once everything has moved.</summary>
    public void EndOfFrame()
    {
        var trails = Trails;
        for (var i = trails.Count - 1; i >= 0; i--)
        {
            if (i < trails.Count)
            {
                trails[i].Sample();
            }
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // A single load replaces the table with the new scene's entries; an additive load appends them,
        // and the new scene's renderers, authored with indices into their own scene's entries, move up.
        sceneLightmaps.Remove(scene, out var entries);
        entries ??= [];
        var offset = 0;
        if (mode == LoadSceneMode.Single)
        {
            Lightmaps = entries.Length == 0 ? [] : (LightmapData[])entries.Clone();
        }
        else
        {
            offset = Lightmaps.Length;
            if (entries.Length > 0)
            {
                var merged = new LightmapData[offset + entries.Length];
                Lightmaps.CopyTo(merged, 0);
                entries.CopyTo(merged, offset);
                Lightmaps = merged;
            }
        }

        if (offset == 0 || entries.Length == 0)
        {
            return;
        }

        foreach (var root in scene.Roots)
        {
            if (root.IsDestroyed)
            {
                continue;
            }

            root.GetComponentsInChildren(rendererScratch, includeInactive: true);
            foreach (var renderer in rendererScratch)
            {
                if (renderer.LightmapIndex >= 0)
                {
                    renderer.LightmapIndex += offset;
                }
            }
        }

        rendererScratch.Clear();
    }
}
