/// <summary>
/// The prize game's arithmetic, apart from the stage: where the ball starts, how a release sets
/// its force, how far a frame moves it and which prize zone a stop lands in. The stage and the
/// players (the autoplayer, the tests) read the same numbers.
/// </summary>
public static class AwardRules
{
    /// <summary>The ball's resting place: the road starts a quarter unit behind it.</summary>
    public const float StartZ = -0.25f;

    public const float BallY = 0.559f;

    public const float RoadCentreX = 20f;

    /// <summary>Past this the ball has left the road.</summary>
    public const float RoadEndZ = 7.05f;

    /// <summary>The needle's range on the meter, and its speed per second.</summary>
    public const float NeedleMin = -121f;

    public const float NeedleMax = 419f;

    public const float NeedleSpeed = 450f;

    /// <summary>Force of a release at the top of the needle's range.</summary>
    public const float MaxForce = 6f;

    /// <summary>Prize slots on the road: one per unit of z from z = 1.</summary>
    public const int Slots = 6;

    /// <summary>The prize zone of a stop: zone i runs from z = i + 0.5 up to i + 1.5; outside 0..5 nothing is won.</summary>
    public static int PrizeIndex(float z) => (int)MathF.Floor(z - 0.5f);

    public static bool IsPrize(int index) => index is >= 0 and < Slots;

    /// <summary>The force of a release at needle height <paramref name="needleY"/>: none at the bottom, the full force at the top.</summary>
    public static float ForceAt(float needleY) => (needleY - NeedleMin) / (NeedleMax - NeedleMin) * MaxForce;

    /// <summary>
    /// One frame of the roll: the ball moves by the force times the frame, then the force drains by
    /// the frame, so the distance grows with the square of the force.
    /// </summary>
    public static (float Z, float Force) Roll(float z, float force, float frameSeconds, float rate = 1f)
    {
        if (force <= 0f)
        {
            return (z, force);
        }

        return (z + (force * frameSeconds * rate), force - frameSeconds);
    }

    /// <summary>Where a ball launched from the start with <paramref name="force"/> stops, rolled at a fixed frame (the road's end aside).</summary>
    public static float StopZ(float force, float frameSeconds, float rate = 1f)
    {
        var z = StartZ;
        while (force > 0f)
        {
            (z, force) = Roll(z, force, frameSeconds, rate);
        }

        return z;
    }

    /// <summary>The needle's next height and direction: it runs at its speed and turns at either end.</summary>
    public static (float Y, bool Rising) MoveNeedle(float y, bool rising, float frameSeconds)
    {
        if (rising && y < NeedleMax)
        {
            y += NeedleSpeed * frameSeconds;
        }
        else if (!rising && y > NeedleMin)
        {
            y -= NeedleSpeed * frameSeconds;
        }
        else
        {
            rising = !rising;
        }

        return (y, rising);
    }
}
