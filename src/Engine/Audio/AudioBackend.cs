using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// Where sound goes: the window backend's sound device, or silence. Kept in
/// <see cref="World.Services"/>; sources keep their own clock, so the game behaves the same either way.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when nothing is heard (no sound device, headless).</summary>
    bool IsAudible { get; }

    /// <summary>Starts a clip; the returned voice is handed back to the other calls (null when silent).</summary>
    object? Play(AudioClip clip, float volume, bool loop);

    void Stop(object voice);

    void SetVolume(object voice, float volume);

    /// <summary>Once a frame: keeps looping voices going and recycles finished ones.</summary>
    void Update();
}

/// <summary>Plays nothing; used headless and whenever no sound device could be opened.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;

    public object? Play(AudioClip clip, float volume, bool loop) => null;

    public void Stop(object voice)
    {
    }

    public void SetVolume(object voice, float volume)
    {
    }

    public void Update()
    {
    }
}
