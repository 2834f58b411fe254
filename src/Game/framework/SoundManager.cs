/*
 * Maps sound identifiers to clips and plays them, with music and effects on separate child
 * objects. OnCreated builds the music source and the effect root, then Init must fill the sound
 * table once the bundles are loaded; until then Play finds no row and returns silently. Play picks
 * the route by the row's type, and StopEffect searches the same pool of effect sources that Play
 * fills. Switches and volume are read from and written to AppData.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Logging;
using Engine.Routines;
using Enums;

/// <summary>
/// Plays every sound by its identifier: music on one looping source, effects on a pool of
/// sources that grows when all are busy and reuses idle ones. The switches and the volume live in
/// the player profile.
/// </summary>
public sealed class SoundManager : MonoSingleton<SoundManager>
{
    public const int VibrationMilliseconds = 200;

    [NotCopied]
    public List<SoundInfo> soundInfos = [];

    public SceneObject? musicRoot;
    public AudioSource? musicAudio;
    public SceneObject? effectRoot;

    /// <summary>
    /// Play adds a source only when none is idle, so the size follows the peak overlap: three
    /// effects sounding at once leave three sources for reuse.
    /// </summary>
    [NotCopied]
    public readonly List<AudioSource> effectAudios = [];

    public float volume
    {
        get => AppData.Instance.volume;
        set
        {
            AppData.Instance.volume = value;
            musicAudio?.Volume = value;
            foreach (var source in effectAudios)
            {
                source.Volume = value;
            }
        }
    }

    public bool isMusicOn
    {
        get => AppData.Instance.isMusicOn;
        set
        {
            AppData.Instance.isMusicOn = value;
            if (value)
            {
                musicAudio?.Play();
            }
            else
            {
                musicAudio?.Stop();
            }
        }
    }

    public bool isEffectOn
    {
        get => AppData.Instance.isEffectOn;
        // Only stores the switch: effects already sounding run on, and the next Play call reads
        // the new value.
        set => AppData.Instance.isEffectOn = value;
    }

    /// <summary>Takes the sound table and finds each row's clip in the bundle cache.</summary>
    public void Init()
    {
        soundInfos = ConfigManager.Instance.GetConfig<SoundConfig>()?.list ?? [];
        var resources = ResourceManager.Instance;
        foreach (var info in soundInfos)
        {
            info.clip = resources.GetResource<AudioClip>(info.name);
        }
    }

    /// <summary>
    /// For music, isLoop has no effect because the music source's loop flag is set in OnCreated. An
    /// early return (unknown id, switch off, music clip already set) drops callBack without calling
    /// it.
    /// </summary>
    public void Play(SoundId id, bool isLoop = false, Action? callBack = null)
    {
        var info = soundInfos.Find(s => s.id == id);
        if (info is null)
        {
            return;
        }

        switch (info.type)
        {
            case SoundType.SoundEffect:
            {
                if (!AppData.Instance.isEffectOn)
                {
                    return;
                }

                var source = effectAudios.Find(s => !s.IsPlaying);
                if (source is null)
                {
                    source = effectRoot!.AddComponent<AudioSource>();
                    effectAudios.Add(source);
                }

                if (source.Clip is null || source.Clip.Name != info.clip?.Name)
                {
                    source.Clip = info.clip;
                }

                // Set on each play, since a reused source still carries the flag of its last
                // effect.
                source.Loop = isLoop;
                source.Play();
                break;
            }

            case SoundType.SoundMusic:
            {
                if (musicAudio!.Clip is not null && musicAudio.Clip.Name == info.clip?.Name)
                {
                    return;
                }

                // Assigned before the switch is checked, so turning music on later starts this
                // clip through isMusicOn.
                musicAudio.Clip = info.clip;
                if (!AppData.Instance.isMusicOn)
                {
                    return;
                }

                musicAudio.Play();
                break;
            }

            default:
                return;
        }

        if (callBack is not null)
        {
            // The wait is one clip length, or zero without a clip. It doesn't watch the source, so
            // stopping the sound early doesn't cancel the callback, and a looping sound calls back
            // once, after its first pass.
            StartRoutine(AudioCallback(info.clip?.Length ?? 0f, callBack));
        }
    }

    /// <summary>Stops the first effect source playing the clip named like the identifier.</summary>
    public void StopEffect(SoundId soundId)
    {
        // The pool is searched by clip name, not by table row, so a clip must be named exactly
        // like its SoundId member to be found.
        var name = soundId.ToString();
        var source = effectAudios.Find(s => s.Clip?.Name == name);
        if (source is not null && source.IsPlaying)
        {
            source.Stop();
        }
    }

    public void Vibrate()
    {
        if (AppData.Instance.isVibrateOn)
        {
            SDKControl.Instance.DoVibration(VibrationMilliseconds);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        musicRoot = World.CreateObject("MusicRoot", SceneObject);
        musicAudio = musicRoot.AddComponent<AudioSource>();
        musicAudio.Loop = true;
        musicAudio.Volume = 0.5f;
        effectRoot = World.CreateObject("EffectRoot", SceneObject);
    }

    private static IEnumerator AudioCallback(float seconds, Action callBack)
    {
        Log.Info("AudioCallback:" + seconds.ToString(CultureInfo.InvariantCulture));
        yield return Wait.ForSeconds(seconds);
        callBack();
    }
}
