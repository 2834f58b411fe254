/*
 * Checks how AudioSource times playback and talks to an IAudioBackend, with and without one
 * supplied. Clips are empty sample arrays whose length sets the playing time, and the host
 * advances 0.1 s per step, so the end of a clip can be predicted from step counts.
 * RecordingBackend takes the place of a device and writes the play, stop and volume calls it gets
 * as text, in order.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples a second on one channel, 0.25 s becomes 250 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(1000, 1, new short[(int)(1000 * seconds)]) { Name = name };

    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = [];

        public bool IsAudible => true;

        public object? Play(AudioClip clip, float volume, bool loop)
        {
            Calls.Add($"play {clip.Name} {volume:0.##}{(loop ? " loop" : "")}");
            // The clip name doubles as the voice handle, so later stop and volume entries show
            // which clip they belong to.
            return clip.Name;
        }

        public void Stop(object voice) => Calls.Add($"stop {voice}");

        public void SetVolume(object voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");

        public void Update()
        {
        }
    }

    [Fact]
    public void Without_a_device_a_source_plays_for_its_clips_length_and_says_so_once()
    {
        using var host = HeadlessHost.CreateTemporary(frameSeconds: 0.1f);
        var first = host.World.CreateObject("A").AddComponent<AudioSource>();
        var second = host.World.CreateObject("B").AddComponent<AudioSource>();
        first.Clip = Clip("Win", 1f);
        second.Clip = Clip("Click", 0.25f);

        first.Play();
        second.Play();
        // Two steps make 0.2 s, just short of the 0.25 s click, so both sources still play.
        host.Step(2);
        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.InRange(first.Time, 0.19f, 0.21f);

        host.StepUntil(() => !first.IsPlaying, 20, "clip ends");
        Assert.InRange(host.World.Time.UnscaledTime, 0.99f, 1.11f);
        Assert.False(second.IsPlaying);
        Assert.Single(host.Log.Entries, e => e.Message.Contains("silent", StringComparison.Ordinal));
        Assert.IsType<SilentAudioBackend>(host.World.Services.Get<IAudioBackend>());
    }

    [Fact]
    public void Loops_play_on_until_stopped_and_a_switched_off_source_stops()
    {
        using var host = HeadlessHost.CreateTemporary(frameSeconds: 0.1f);
        var source = host.World.CreateObject("Music").AddComponent<AudioSource>();
        source.Clip = Clip("Theme", 0.5f);
        source.Loop = true;
        source.Play();

        // Twenty steps are 2 s, four times the clip's length.
        host.Step(20);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_backend_in_the_world_services_gets_every_voice_and_volume_change()
    {
        using var host = HeadlessHost.CreateTemporary(frameSeconds: 0.1f);
        var backend = new RecordingBackend();
        host.World.Services.Set<IAudioBackend>(backend);
        var source = host.World.CreateObject("Fx").AddComponent<AudioSource>();
        source.Clip = Clip("Pop", 0.3f);
        source.Volume = 0.5f;

        source.Play();
        // The source caps the volume at 1, so 2 reaches the backend as "volume Pop 1".
        source.Volume = 2f;
        host.StepUntil(() => !source.IsPlaying, 10);
        // One more step after the end shows that stop is not sent a second time.
        host.Step();
        source.PlayOneShot(Clip("Ding", 1f), 0.5f);

        Assert.Equal(["play Pop 0.5", "volume Pop 1", "stop Pop", "play Ding 0.5"], backend.Calls);
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("silent", StringComparison.Ordinal));
    }
}
