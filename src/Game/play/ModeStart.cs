/// <summary>
/// Starts a level of a play mode, from home, from the settlement's play again or from a gallery:
/// the director marks the level as playing in that mode, the mode's restart event resets the
/// character and the layer, and the mode's layer shows.
/// </summary>
public static class ModeStart
{
    /// <param name="mode"><see cref="GMManager.AnswerMode"/> or <see cref="GMManager.AskMode"/>.</param>
    public static void Begin(GMManager? director, int mode)
    {
        var answer = mode == GMManager.AnswerMode;
        if (director is not null)
        {
            director.isGamePlaying = true;
            director.curChoiceMode = mode;
            (answer ? director.restartEvent_AnswerMode : director.restartEvent_AskMode)?.Invoke();
        }

        if (answer)
        {
            UIManager.Instance.ShowLayer<GameAnswerLayer>(null);
        }
        else
        {
            UIManager.Instance.ShowLayer<GameLayer>(null);
        }
    }

    /// <summary>The same mode once more, as the settlement's play again.</summary>
    public static void Again(GMManager? director) =>
        Begin(director, director?.curChoiceMode == GMManager.AnswerMode ? GMManager.AnswerMode : GMManager.AskMode);
}
