using Platform.Audio;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Preferences;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Pooling;

namespace UlvaneEngine.Audio;

/// <summary>
/// The scene's sound: the manager's own audio source for interface sounds, sound channels taken from a
/// pool, the listener's master volume and the stored sound switch. One per scene (transient). The channel
/// pool is made once per run and shared by every scene's audio manager; a scene's channels still taken
/// when it ends go back to the pool. Main thread only.
/// </summary>
public class AudioManager : Manager<AudioManager>
{
    /// <summary>The preference key of the sound switch: 1 on, 0 off; absent means on.</summary>
    public const string SoundEnabledKey = "SoundEnabled";

    /// <summary>Channels in the pool; it does not grow, so a request beyond them takes back the oldest.</summary>
    public const uint ChannelCount = 20;

    /// <summary>The name of the channel template (and so of the pool's root).</summary>
    public const string ChannelTemplateName = "AudioSource";

    // One template per run: a pool registered per scene would leave 20 channels behind at every load.
    private static SceneObject? channelTemplate;

    [Authored]
    private AudioClip? soundButton = null;

    private readonly LinkedList<AudioSource> audioSources = new();
    private readonly Stack<LinkedListNode<AudioSource>> emptyNodes = new();
    private SceneObject? audioSourceTemplate;
    private PoolingManager? pooler;

    static AudioManager() => Host.Started += static _ => channelTemplate = null;

    /// <summary>The click that world-space buttons play when they have none of their own.</summary>
    public AudioClip? SoundButton => soundButton;

    /// <summary>The click of the screen-space button.</summary>
    public AudioClip? ButtonClickClip { get; set; }

    /// <summary>The manager's own audio source, found on its object at the scene step.</summary>
    [NotAuthored]
    public AudioSource? AudioSource { get; set; }

    /// <summary>Whether the stored sound switch is on (the stored integer equals 1; absent means on). Setting it calls <see cref="SetSoundEnabled"/>.</summary>
    [NotAuthored]
    public bool SoundEnabled
    {
        get => Prefs.GetInt(SoundEnabledKey, 1) == 1;
        set => SetSoundEnabled(value);
    }

    /// <summary>The listener's master volume, 0..1. Setting it calls <see cref="SetVolume"/>.</summary>
    [NotAuthored]
    public float Volume
    {
        get => AudioListener.Volume;
        set => SetVolume(value);
    }

    /// <summary>Channels handed out and not yet released (a channel taken back by force counts once per request).</summary>
    public int ChannelsInUse => audioSources.Count;

    public override bool IsPersistentManager => false;

    /// <summary>The channel template of this run, made on first use: an inert object with one audio source that does not play on activation.</summary>
    internal static SceneObject ChannelTemplate
    {
        get
        {
            if (channelTemplate is null)
            {
                channelTemplate = SceneObject.CreateTemplate(ChannelTemplateName);
                var source = channelTemplate.AddComponent<AudioSource>();

                // A recycled channel is deactivated and activated again; it must not replay its last clip then.
                source.PlayOnAwake = false;
            }

            return channelTemplate;
        }
    }

    /// <summary>
    /// Stores the sound switch (1 or 0) and sets the master volume to 1 or 0. A change is flushed at once: the
    /// player's choice must survive the program being killed before anything else saves.
    /// </summary>
    public void SetSoundEnabled(bool isEnabled)
    {
        var isChange = SoundEnabled != isEnabled;
        Prefs.SetInt(SoundEnabledKey, isEnabled ? 1 : 0);
        SetVolume(isEnabled ? 1f : 0f);
        if (isChange)
        {
            Prefs.Save();
        }
    }

    /// <summary>Master volume = <paramref name="newVolume"/> clamped to 0..1.</summary>
    public void SetVolume(float newVolume) => AudioListener.Volume = Mathf.Clamp01(newVolume);

    /// <summary>
    /// Not looped: plays <paramref name="clip"/> once on the manager's own source, over whatever it plays.
    /// Looped: makes it the own source's clip, loops it and starts it (replacing the looped clip it had).
    /// </summary>
    public void Play(AudioClip? clip, bool loop)
    {
        var source = AudioSource;
        if (!source.IsAlive())
        {
            return;
        }

        if (!loop)
        {
            source.PlayOneShot(clip);
            return;
        }

        source.Clip = clip;
        source.Loop = true;
        source.Play();
    }

    /// <summary>
    /// Plays <paramref name="clip"/> on a pooled channel and gives the channel's source, which the caller
    /// may stop or change; the channel goes back to the pool in the first frame it is no longer playing.
    /// With every channel taken, the one taken first is taken back. Null without a pooling manager.
    /// </summary>
    public AudioSource? PlayAudioOnChannel(AudioClip? clip, bool loop)
    {
        if (!pooler.IsAlive() || audioSourceTemplate is null)
        {
            return null;
        }

        var channel = pooler.GetInstance(audioSourceTemplate, Vector3.Zero, Quaternion.Identity);
        var source = channel?.GetComponent<AudioSource>();
        if (source is null)
        {
            return null;
        }

        LinkedListNode<AudioSource> node;
        if (emptyNodes.Count > 0)
        {
            node = emptyNodes.Pop();
            node.Value = source;
        }
        else
        {
            node = new LinkedListNode<AudioSource>(source);
        }

        audioSources.AddLast(node);
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        return source;
    }

    /// <summary>Sets the manager up for its scene: its own source, the master volume from the sound switch, and the channel pool.</summary>
    protected override void OnSceneChanged()
    {
        base.OnSceneChanged();
        AudioSource = GetComponent<AudioSource>();
        SetVolume(SoundEnabled ? 1f : 0f);
        ReleaseAll();
        emptyNodes.Clear();
        audioSources.Clear();

        pooler = Manager<PoolingManager>.Instance;
        if (pooler is null)
        {
            audioSourceTemplate = null;
            return;
        }

        audioSourceTemplate = ChannelTemplate;
        if (!pooler.ContainsTemplate(audioSourceTemplate))
        {
            pooler.RegisterTemplate(audioSourceTemplate, ChannelCount, false);
        }
    }

    /// <summary>Releases the channels that stopped playing, in request order.</summary>
    protected override void Tick()
    {
        var node = audioSources.First;
        while (node is not null)
        {
            var next = node.Next;
            var source = node.Value;
            if (!source.IsAlive() || !source.IsPlaying)
            {
                DisposeAudioSourceNode(node);
            }

            node = next;
        }
    }

    /// <summary>Gives the scene's channels back to the shared pool, so that the next scene finds them free and nothing plays on from this one.</summary>
    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (!UlvaneCore.IsShuttingDown)
        {
            ReleaseAll();
        }
    }

    private void ReleaseAll()
    {
        while (audioSources.First is { } node)
        {
            // A channel listed twice (taken back by force) was returned with its first entry: an inactive one is back already.
            if (node.Value.IsAlive() && !node.Value.SceneObject.ActiveSelf)
            {
                audioSources.Remove(node);
                node.Value = null!;
                emptyNodes.Push(node);
                continue;
            }

            DisposeAudioSourceNode(node);
        }
    }

    private void DisposeAudioSourceNode(LinkedListNode<AudioSource> node)
    {
        var source = node.Value;
        audioSources.Remove(node);
        node.Value = null!;
        emptyNodes.Push(node);
        if (pooler.IsAlive())
        {
            pooler.Dispose(source.SceneObject);
        }
    }
}
