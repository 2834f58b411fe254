/// <summary>Where an answer-mode level is; <see cref="GameAnswerLayer.MoveRound"/> is the one place that moves it.</summary>
public enum AnswerRoundState
{
    /// <summary>No level: the layer is reset and nothing is being played.</summary>
    Idle,

    /// <summary>The level's items are on show (or their new-item video plays); no question yet.</summary>
    ItemShow,

    /// <summary>A question is due: the next update asks it.</summary>
    Asking,

    /// <summary>The question is out; a tap on a box answers it.</summary>
    Answerable,

    /// <summary>A box was tapped: the slap, the pick-up and the round's outcome play.</summary>
    Revealing,

    /// <summary>The last round is over: the level's tail plays and the settlement comes.</summary>
    LevelEnd,
}
