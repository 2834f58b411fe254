using Engine.Assets;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Sound through the machine's audio device. Each clip is loaded once; every voice playing it
/// is an alias of that sound, so several sources can play one clip at once. Looping voices are
/// restarted when they run out. Without a device, <see cref="Install"/> puts the silent backend in place.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<Voice> voices = [];
    private readonly List<Voice> idle = [];

    private RaylibAudioBackend()
    {
    }

    public bool IsAudible => true;

    /// <summary>Opens the sound device and registers the backend in the world; silent (one log line) when there is none.</summary>
    public static IAudioBackend Install(World world)
    {
        IAudioBackend backend;
        var canOpen = !NoSoundSystem();
        if (canOpen)
        {
            RL.InitAudioDevice();
        }

        if (canOpen && RL.IsAudioDeviceReady())
        {
            backend = new RaylibAudioBackend();
        }
        else
        {
            world.Log.Info("Audio: no sound device; the game runs silent.");
            backend = new SilentAudioBackend();
        }

        world.Services.Set(backend);
        return backend;
    }

    /// <summary>
    /// True on a Linux machine with neither a sound card nor a sound server to reach: opening the
    /// device there only fills the console with the sound library's complaints before failing.
    /// </summary>
    private static bool NoSoundSystem()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd") || Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 })
        {
            return false;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return string.IsNullOrEmpty(runtime)
            || !(File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public object? Play(AudioClip clip, float volume, bool loop)
    {
        if (!TryGetSound(clip, out var sound))
        {
            return null;
        }

        var voice = idle.Count > 0 ? idle[^1] : null;
        if (voice is not null)
        {
            idle.RemoveAt(idle.Count - 1);
            if (voice.Clip != clip)
            {
                RL.UnloadSoundAlias(voice.Sound);
                voice.Sound = RL.LoadSoundAlias(sound);
                voice.Clip = clip;
            }
        }
        else
        {
            voice = new Voice { Clip = clip, Sound = RL.LoadSoundAlias(sound) };
        }

        voice.Loop = loop;
        voice.Active = true;
        RL.SetSoundVolume(voice.Sound, volume);
        RL.PlaySound(voice.Sound);
        voices.Add(voice);
        return voice;
    }

    public void Stop(object voice)
    {
        if (voice is Voice v && v.Active)
        {
            RL.StopSound(v.Sound);
            Retire(v);
        }
    }

    public void SetVolume(object voice, float volume)
    {
        if (voice is Voice { Active: true } v)
        {
            RL.SetSoundVolume(v.Sound, volume);
        }
    }

    public void Update()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            if (RL.IsSoundPlaying(voice.Sound))
            {
                continue;
            }

            if (voice.Loop)
            {
                RL.PlaySound(voice.Sound);
            }
            else
            {
                Retire(voice);
            }
        }
    }

    public void Dispose()
    {
        foreach (var voice in voices.Concat(idle))
        {
            RL.UnloadSoundAlias(voice.Sound);
        }

        voices.Clear();
        idle.Clear();
        RL.CloseAudioDevice();
    }

    private void Retire(Voice voice)
    {
        voice.Active = false;
        voices.Remove(voice);
        idle.Add(voice);
    }

    private static unsafe bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (clip.BackendHandle is Sound loaded)
        {
            sound = loaded;
            return true;
        }

        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = RL.LoadSoundFromWave(wave);
        }

        if (!RL.IsSoundValid(sound))
        {
            Log.Warning($"{clip} could not be loaded for playing; it stays silent.");
            return false;
        }

        clip.BackendHandle = sound;
        return true;
    }

    private sealed class Voice
    {
        public AudioClip Clip { get; set; } = null!;

        public Sound Sound { get; set; }

        public bool Loop { get; set; }

        public bool Active { get; set; }
    }
}
