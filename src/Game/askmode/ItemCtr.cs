using System.Numerics;
using Engine;

/// <summary>
/// On every item template: the item the player drags and throws at the character in ask mode.
/// The template sets the two angles; the drag, the flight and the prank dispatch are the ask-mode
/// flow's (they read these fields by name).
/// </summary>
public sealed class ItemCtr : Component
{
    public Vector3 startPos;
    public Vector3 endPos;
    public Vector3 offset;
    public Vector3 tranBeginPos;
    public bool isCanRecord = true;
    public bool isBePush;
    public float ShotSpeed = 0.6f;
    public float time;
    public Transform? pointA;
    public Transform? pointB;
    public float g = -0.9f;
    public Vector3 speed;
    public Vector3 Gravity;
    public float dTime;

    /// <summary>The local rotation the item turns to when thrown (degrees).</summary>
    public Vector3 throwAngle;
    public bool isSelfCallNext = true;
    public float itemJokeTime = 1f;
    public bool isRecycle = true;

    /// <summary>The rotation of the item thrown at the player in answer mode (degrees).</summary>
    public Vector3 throwInAnswerAngle;
}
