/// <summary>The phases of one ask-mode round, from the bar offering items to the next round.</summary>
public enum AskRoundState
{
    /// <summary>No ask-mode level has started.</summary>
    Idle,

    /// <summary>The bar offers items; a press lifts one out.</summary>
    Offering,

    /// <summary>The hand carries the item under the finger.</summary>
    Carrying,

    /// <summary>The hand carries the item over the drop area in front of the character.</summary>
    OverDrop,

    /// <summary>Let go over the face: the hand lays the item down in front of the character.</summary>
    Dropping,

    /// <summary>The character thinks and says yes or no.</summary>
    Answering,

    /// <summary>A multiplying or resizing item was taken: the player picks how many or what size.</summary>
    Choosing,

    /// <summary>The hand and the character play the answer's outcome.</summary>
    FollowUp,

    /// <summary>A prank the character wrongly took lies in front of it for the player to throw.</summary>
    AwaitingThrow,

    /// <summary>The prank is flying and playing.</summary>
    Thrown,

    /// <summary>The last round has ended: the celebration, then the settlement.</summary>
    LevelOver,
}

/// <summary>
/// Where the ask round is. <see cref="Move"/> is the one place its phase changes; the director's
/// and the layer's round flags read it. The pointer's place in the hand's area is kept beside it:
/// it is where the finger is, which the round does not decide.
/// </summary>
public sealed class AskRound
{
    public AskRoundState State { get; private set; }

    /// <summary>The pointer is inside the area in which the hand follows the finger.</summary>
    public bool PointerInHandArea { get; private set; }

    /// <summary>The item is at the face: carried over the drop area, or laid down there for this round.</summary>
    public bool IsAtFace => State is >= AskRoundState.OverDrop and <= AskRoundState.Thrown;

    /// <summary>The bar is out: from the round's start until the dropped item reaches the character.</summary>
    public bool ItemOnOffer => State is AskRoundState.Offering or AskRoundState.Carrying or AskRoundState.OverDrop or AskRoundState.Dropping;

    /// <summary>The hand is under the finger, so it follows it and a release ends the carry.</summary>
    public bool IsCarrying => State is AskRoundState.Carrying or AskRoundState.OverDrop;

    public void Move(AskRoundState next) => State = next;

    public void PointerAtHandArea(bool inside) => PointerInHandArea = inside;
}
