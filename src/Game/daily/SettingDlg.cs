using Engine;
using Enums;

/// <summary>The settings: a sound switch (music and effects together) and a vibration switch.</summary>
public sealed class SettingDlg : BaseDlg
{
    public const string CloseButtonName = "BtnClose";
    public const string KeysButtonName = "BtnKeys";

    /// <summary>Child 0 marks "off", child 1 marks "on"; tapping the shown one flips it.</summary>
    public SceneObject? Haptic;

    public SceneObject? Music;

    /// <summary>1 turns vibration off, 0 turns it on.</summary>
    public void ClickHapticBT(int num)
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        ShowSwitch(Haptic, num == 0);
        PlayerProgress.Instance.Change("vibration switched", p => p.isVibrateOn = num == 0);
    }

    /// <summary>1 turns music and effects off, 0 turns them on; music already playing keeps playing.</summary>
    public void ClickMusicBT(int num)
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        ShowSwitch(Music, num == 0);
        PlayerProgress.Instance.Change("sound switched", p =>
        {
            p.isMusicOn = num == 0;
            p.isEffectOn = num == 0;
        });
    }

    /// <summary>The keyboard's keys, on a card over the settings.</summary>
    public void ClickKeysBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        UIManager.Instance.ShowDlg<KeysDlg>(null);
    }

    /// <summary>Redraws the sound switch after the sound was switched elsewhere (the M key).</summary>
    public void ShowSound(bool on) => ShowSwitch(Music, on);

    public void ClickCloseBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        World.Time.TimeScale = 1f;
        UIManager.Instance.HideDlg<SettingDlg>(false, null);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var profile = AppData.Instance;
        ClickHapticBT(profile.isVibrateOn ? 0 : 1);
        ClickMusicBT(profile.isMusicOn && profile.isEffectOn ? 0 : 1);
    }

    protected override void BindButtons()
    {
        BindSwitch(Haptic, ClickHapticBT);
        BindSwitch(Music, ClickMusicBT);
        BindButton(CloseButtonName, ClickCloseBT);
        BindButton(KeysButtonName, ClickKeysBT);
    }

    private static void ShowSwitch(SceneObject? target, bool on)
    {
        if (target is null || target.ChildCount < 2)
        {
            return;
        }

        target.GetChild(0).SetActive(!on);
        target.GetChild(1).SetActive(on);
    }

    private static void BindSwitch(SceneObject? target, Action<int> click)
    {
        if (target is null || target.ChildCount < 2)
        {
            return;
        }

        // The "off" marker turns the switch on (0); the "on" marker turns it off (1).
        target.GetChild(0).GetComponent<Engine.UI.Button>()?.OnClick.AddListener(() => click(0));
        target.GetChild(1).GetComponent<Engine.UI.Button>()?.OnClick.AddListener(() => click(1));
    }
}
