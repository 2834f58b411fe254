using Engine.Assets;
using Engine.Rendering;

namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time. "Playing" follows the world's unscaled clock: a clip that does not
/// loop plays for exactly its length, with or without a sound device. Several sources mix.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private object? voice;
    private float startedAt;
    private bool playing;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (voice is not null)
            {
                AudioSystem.For(World).Backend.SetVolume(voice, volume);
            }
        }
    }

    public bool IsPlaying => playing && Clip is not null && (Loop || ElapsedSeconds < Clip.Length);

    /// <summary>Seconds since the clip started (within the current run for a loop).</summary>
    public float Time => !playing || Clip is null ? 0f : Loop ? ElapsedSeconds % Clip.Length : Math.Min(ElapsedSeconds, Clip.Length);

    private float ElapsedSeconds => World.Time.UnscaledTime - startedAt;

    /// <summary>Starts the clip from the beginning (a playing one restarts).</summary>
    public void Play()
    {
        StopVoice();
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        var system = AudioSystem.For(World);
        startedAt = World.Time.UnscaledTime;
        playing = true;
        voice = system.Backend.Play(Clip, volume, Loop);
    }

    public void Stop()
    {
        StopVoice();
        playing = false;
    }

    /// <summary>Plays a clip once on this source without changing its clip (several may overlap).</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        AudioSystem.For(World).Backend.Play(clip, Math.Clamp(volume * volumeScale, 0f, 1f), loop: false);

    /// <summary>The audio system calls this each frame: a finished clip lets go of its voice.</summary>
    internal void Refresh()
    {
        if (playing && !IsPlaying)
        {
            Stop();
        }
    }

    protected internal override void OnEnabled()
    {
        ActiveSet<AudioSource>.Of(World).Add(this);
        AudioSystem.For(World);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        Stop();
        ActiveSet<AudioSource>.Of(World).Remove(this);
    }

    private void StopVoice()
    {
        if (voice is not null)
        {
            AudioSystem.For(World).Backend.Stop(voice);
            voice = null;
        }
    }
}

/// <summary>Keeps sources and the backend in step once a frame. Without a backend service it goes silent and says so once.</summary>
public sealed class AudioSystem : WorldSystem
{
    private IAudioBackend? backend;

    public static AudioSystem For(World world) => world.GetSystem<AudioSystem>() ?? world.AddSystem(new AudioSystem());

    public IAudioBackend Backend
    {
        get
        {
            if (backend is null)
            {
                backend = World.Services.Find<IAudioBackend>();
                if (backend is null)
                {
                    backend = new SilentAudioBackend();
                    World.Services.Set<IAudioBackend>(backend);
                    World.Log.Info("Audio: no sound device in use; the game runs silent.");
                }
            }

            return backend;
        }
    }

    public override void Update()
    {
        var sources = ActiveSet<AudioSource>.Of(World);
        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].Refresh();
        }

        Backend.Update();
    }
}
