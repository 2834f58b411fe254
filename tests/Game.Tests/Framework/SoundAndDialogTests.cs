/*
 * Checks sound playback, vibration, the sponsor card, the settings dialog and the notice in a
 * headless world. The constructor puts clips of known length into the resource cache and then
 * initialises SoundManager, so tests can step the host to just before or after a clip ends.
 * Switches are set through AppData, and the tests read the audio sources, the log and the scene
 * objects for the effect. BuildSettings and Switch assemble a small settings dialog for the test
 * that taps its markers.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.UI;
using Enums;
using SDKs;

namespace Game.Tests.Framework;

public sealed class SoundAndDialogTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 9);

    public SoundAndDialogTests()
    {
        // Clips of known length under the names the sound table gives.
        var cache = ResourceManager.Instance.resourceDic;
        cache.Add(Clip("UIClick", 0.2f));
        cache.Add(Clip("BGM", 2f));
        cache.Add(Clip("Win", 0.5f));
        // Init comes after the clips are cached, so they are there for whatever the manager looks
        // up from now on.
        SoundManager.Instance.Init();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// 1000 samples make a second on one channel, so 0.2 seconds is an array of 200 silent samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(1000, 1, new short[(int)(1000 * seconds)]) { Name = name };

    [Fact]
    public void EffectsTakeAnIdleSourceAndAddOneOnlyWhenAllAreBusy()
    {
        var sound = SoundManager.Instance;
        // Three plays without a frame between them: each finds the earlier sources busy, so a new
        // one is added every time.
        sound.Play(SoundId.UIClick);
        sound.Play(SoundId.UIClick);
        sound.Play(SoundId.UIClick);
        Assert.Equal(3, sound.effectAudios.Count);
        Assert.All(sound.effectAudios, s => Assert.True(s.IsPlaying));

        // 0.3 seconds outlasts the 0.2 second clip, so the sources are idle again. The next play
        // takes the first idle one, index 0, and the list stays at three.
        host.StepSeconds(0.3f);
        sound.Play(SoundId.UIClick);
        Assert.Equal(3, sound.effectAudios.Count);
        Assert.True(sound.effectAudios[0].IsPlaying);
        Assert.False(sound.effectAudios[1].IsPlaying);
    }

    [Fact]
    public void MusicIsNotRestartedAndWaitsSilentlyWhileSwitchedOff()
    {
        var sound = SoundManager.Instance;
        sound.Play(SoundId.BGM, true);
        host.StepSeconds(0.5f);
        var time = sound.musicAudio!.Time;
        sound.Play(SoundId.BGM, true);
        // An unchanged position shows that the second request left the running track alone; a
        // restart would put it back to 0.
        Assert.Equal(time, sound.musicAudio.Time);

        // Clearing the clip as well makes the next request look like a first one, so the check
        // below sees the clip being assigned anew.
        sound.musicAudio.Stop();
        sound.musicAudio.Clip = null;
        AppData.Instance.isMusicOn = false;
        sound.Play(SoundId.BGM, true);
        Assert.Equal("BGM", sound.musicAudio.Clip!.Name);
        Assert.False(sound.musicAudio.IsPlaying);
        // Switching on through SoundManager starts the waiting clip at once: no new Play call and
        // no frame step is needed.
        sound.isMusicOn = true;
        Assert.True(sound.musicAudio.IsPlaying);
        Assert.True(sound.musicAudio.Loop);
    }

    [Fact]
    public void CallbacksComeAfterTheClipOnGameTimeAndNeverWhenEffectsAreOff()
    {
        var sound = SoundManager.Instance;
        var calls = 0;
        sound.Play(SoundId.Win, false, () => calls++);
        Assert.Contains("AudioCallback:0.5", host.Log.Entries.Select(e => e.Message));
        // The clip lasts 0.5 seconds: at 0.4 the callback is still due, at 0.6 it has run once.
        host.StepSeconds(0.4f);
        Assert.Equal(0, calls);
        host.StepSeconds(0.2f);
        Assert.Equal(1, calls);

        AppData.Instance.isEffectOn = false;
        sound.Play(SoundId.Win, false, () => calls++);
        // Twice the clip's length passes and the count stays at 1, so the callback is dropped, not
        // delayed. Code that waits for it must not depend on effects being on.
        host.StepSeconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void StopEffectStopsTheSourceOfTheClipNamedLikeTheIdentifier()
    {
        var sound = SoundManager.Instance;
        sound.Play(SoundId.UIClick);
        sound.Play(SoundId.Win);
        sound.StopEffect(SoundId.Win);
        // The click took source 0 and Win source 1, so stopping Win must leave index 0 playing.
        Assert.True(sound.effectAudios[0].IsPlaying);
        Assert.False(sound.effectAudios[1].IsPlaying);
    }

    [Fact]
    public void VibrationFollowsTheProfileSwitchAndShakesTheView()
    {
        var requested = new List<int>();
        // A handler set here receives the request in place of the shake tested further down.
        host.World.Statics.Get<DesktopSDKSettings>().VibrationRequested = requested.Add;
        AppData.Instance.isVibrateOn = false;
        SoundManager.Instance.Vibrate();
        Assert.Empty(requested);
        AppData.Instance.isVibrateOn = true;
        SoundManager.Instance.Vibrate();
        Assert.Equal([200], requested);

        // Without a handler the desktop shakes the pages and puts them back.
        host.World.Statics.Get<DesktopSDKSettings>().VibrationRequested = null;
        var canvas = UiBuild.ScreenCanvas(host.World, "UIRoot");
        var ui = canvas.SceneObject.AddComponent<UIManager>();
        ui.Reset();
        // The resting position is kept, since the shake moves layerRoot itself and must end
        // exactly where it began.
        var home = ui.layerRoot!.Transform.LocalPosition;
        SoundManager.Instance.Vibrate();
        host.Step(3);
        Assert.NotEqual(home, ui.layerRoot.Transform.LocalPosition);
        host.StepSeconds(0.5f);
        Assert.Equal(home, ui.layerRoot.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(4f, false)]
    public void TheSponsorCardPaysOnlyWhenClosedAfterItsCountdownEvenWithTheGamePaused(float closeAfter, bool early)
    {
        // Starts as null so that a callback that does not run fails the check for both false and
        // true.
        bool? result = null;
        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, "Video_Test", ok => result = ok);
        // Game time is stopped after the card opens, so its countdown has to run on unscaled time
        // to finish in the four-second case.
        host.World.Time.TimeScale = 0f;
        var card = SponsorCard.Find(host.World)!;
        Assert.NotNull(card.CloseButton);
        host.StepSeconds(closeAfter);
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(card.CloseButton));
        host.Step(2);

        Assert.Equal(!early, result);
        Assert.Null(SponsorCard.Find(host.World));
        Assert.Equal(!early, host.Log.Entries.Any(e => e.Message == "statistics event=Video_Test_Success"));
    }

    [Fact]
    public void SettingsRedrawFromTheProfileAndMusicOffTurnsEffectsOffToo()
    {
        AppData.Instance.isMusicOn = true;
        AppData.Instance.isEffectOn = false;
        AppData.Instance.isVibrateOn = true;
        // The profile is set before the dialog is activated, because opening is what reads it.
        // Music on with effects off is a mixed state, and opening settles both to off.
        var dlg = BuildSettings();
        dlg.SceneObject.SetActive(true);

        Assert.False(AppData.Instance.isMusicOn);
        Assert.False(AppData.Instance.isEffectOn);
        // Child 0 is the "Off" marker and child 1 the "On" marker, in the order Switch creates
        // them.
        Assert.True(dlg.Music!.GetChild(0).ActiveSelf);
        Assert.False(dlg.Music.GetChild(1).ActiveSelf);
        Assert.True(dlg.Haptic!.GetChild(1).ActiveSelf);

        // The "on" marker of the vibration switch turns it off, and Vibrate goes quiet at once.
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(dlg.Haptic.GetChild(1)));
        Assert.False(AppData.Instance.isVibrateOn);
        Assert.True(dlg.Haptic.GetChild(0).ActiveSelf);

        host.World.Time.TimeScale = 0f;
        dlg.ClickCloseBT();
        // Closing puts the time scale back to 1, so a game paused behind the dialog runs again.
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void ANoticeShownAgainMidwayKeepsItsAnimationAndAfterwardsStartsFromBelow()
    {
        var root = Engine.SceneObject.CreateTemplate("NoticeDlg");
        root.AddComponent<RectTransform>();
        root.AddComponent<NoticeDlg>();
        UiBuild.Add<Label>(root, NoticeDlg.TextChildName, new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(400, 80));
        var canvas = UiBuild.ScreenCanvas(host.World, "Canvas");
        var notice = host.World.Instantiate(root, canvas.SceneObject).GetComponent<NoticeDlg>()!;

        notice.OnShow("first");
        host.StepSeconds(1f);
        var y = notice.Transform.LocalPosition.Y;
        notice.OnShow("second");
        Assert.Equal("second", notice._noticeText!.Text);
        // The text changes but the height does not, so a second call during the animation does not
        // restart it.
        Assert.Equal(y, notice.Transform.LocalPosition.Y);

        // 3.5 seconds after the first call the notice has finished, and the next call starts again
        // at -200.
        host.StepSeconds(2.5f);
        Assert.False(notice._isShowing);
        notice.OnShow("third");
        Assert.Equal(-200f, notice.Transform.LocalPosition.Y);
        Assert.True(notice._isShowing);
    }

    private SettingDlg BuildSettings()
    {
        var canvas = UiBuild.ScreenCanvas(host.World, "Canvas");
        var root = Engine.SceneObject.CreateTemplate("SettingDlg");
        root.AddComponent<RectTransform>().Stretch();
        var dlg = root.AddComponent<SettingDlg>();
        dlg.Music = Switch(root, "Music", 200);
        dlg.Haptic = Switch(root, "Haptic", -200);
        // Inactive before it is copied, so the copy stays closed until the test activates it.
        root.SetActive(false);
        // Returns the component on the copy in the world, not the one on the template.
        return host.World.Instantiate(root, canvas.SceneObject).GetComponent<SettingDlg>()!;
    }

    private static Engine.SceneObject Switch(Engine.SceneObject root, string name, float y)
    {
        var holder = UiBuild.Node(root, name, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, y), new System.Numerics.Vector2(200, 100)).SceneObject;
        // The order sets the child indices the test relies on. Both markers cover the same area,
        // so a tap reaches whichever one is active.
        foreach (var marker in new[] { "Off", "On" })
        {
            var image = UiBuild.Add<Image>(holder, marker, new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(200, 100));
            image.SceneObject.AddComponent<Button>().TargetGraphic = image;
        }

        return holder;
    }
}
