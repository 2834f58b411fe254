using Engine;
using Engine.Logging;

/// <summary>
/// The window going to the background pauses a running level as its pause button does and mutes
/// the music; coming back brings the music back and leaves the pause card up until the player
/// continues.
/// </summary>
public sealed class AwayPause : Component
{
    [NotCopied]
    private float? mutedVolume;

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            PauseRunningLevel();
            MuteMusic();
        }
        else
        {
            UnmuteMusic();
        }
    }

    private void PauseRunningLevel()
    {
        if (!UIManager.HasInstance || !GMManager.HasInstance || !GMManager.Instance.isGamePlaying)
        {
            return;
        }

        var continueButton = UIManager.Instance.showLayer switch
        {
            GameLayer { SceneObject.ActiveInHierarchy: true } ask => ask.continueBT,
            GameAnswerLayer { SceneObject.ActiveInHierarchy: true } answer => answer.continueBT,
            _ => null,
        };
        if (continueButton is null || continueButton.ActiveSelf)
        {
            return;
        }

        // The pause button's own effect, without its click: nobody is there to hear it.
        World.Time.TimeScale = 0f;
        continueButton.SetActive(true);
        Log.Info("Window away: the level is paused");
    }

    private void MuteMusic()
    {
        if (SoundManager.HasInstance && SoundManager.Instance.musicAudio is { } music && mutedVolume is null)
        {
            mutedVolume = music.Volume;
            music.Volume = 0f;
        }
    }

    private void UnmuteMusic()
    {
        if (mutedVolume is { } volume && SoundManager.HasInstance && SoundManager.Instance.musicAudio is { } music)
        {
            music.Volume = volume;
        }

        mutedVolume = null;
    }
}
