using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The player's arm behind one of the play gloves: a sleeve from the glove's wrist to a point just
/// outside the picture, below and to the right, so the hand always reaches in from the player's
/// side of the screen, over the table, instead of hanging in the air or rising out of the cloth.
/// It is aimed after the frame's tweens have moved the hand and the camera, and it folds away
/// while the glove is out of the picture (parked far off to the side).
/// </summary>
public sealed class PlayerArm : Component
{
    /// <summary>Where the sleeve leaves the glove, in the glove's own space.</summary>
    public Vector3 wrist;

    /// <summary>The stretched part of the sleeve: built one unit long along its +z, starting at its origin.</summary>
    public SceneObject? sleeve;

    /// <summary>Where the arm comes from: a point of the picture as fractions (outside 0..1 is off the screen) ...</summary>
    public Vector2 fromViewport = new(1.05f, -0.3f);

    /// <summary>... at this depth ahead of the camera: near enough to stay above the table, far enough to keep the sleeve a forearm's width.</summary>
    public float fromDepth = 1.1f;

    /// <summary>
    /// The height (world) of the table top: a wrist lowered under it (the glove setting an item
    /// down on the plate) leaves the arm folded away rather than rising out of the cloth.
    /// </summary>
    public float tableTop = float.NegativeInfinity;

    /// <summary>How far above the table top the arm's far end stays.</summary>
    private const float Clearance = 0.05f;

    /// <summary>How far outside the picture (as a fraction of it) the wrist may be for the arm to show.</summary>
    private const float Margin = 0.3f;

    protected override void OnLateUpdate()
    {
        if (sleeve is null)
        {
            return;
        }

        var camera = Camera.GetMain(World);
        var at = Transform.TransformPoint(wrist);
        var shown = false;
        if (camera is not null)
        {
            var seen = camera.WorldToViewportPoint(at);
            shown = at.Y > tableTop && seen.Z > camera.NearClip && seen.X is > -Margin and < 1f + Margin && seen.Y is > -Margin and < 1f + Margin;
            if (shown)
            {
                var from = FromPoint(camera);
                var along = from - at;
                var length = along.Length();
                shown = length > 1e-3f;
                if (shown)
                {
                    var direction = along / length;
                    var up = MathF.Abs(direction.Y) > 0.99f ? camera.Transform.Up : Vector3.UnitY;
                    var t = sleeve.Transform;
                    t.Position = at;
                    t.Rotation = Engine.Transform.LookRotation(direction, up);
                    var scale = sleeve.Parent is { } parent ? parent.Transform.LossyScale.X : 1f;
                    t.LocalScale = new Vector3(1f, 1f, length / (scale == 0f ? 1f : scale));
                }
            }
        }

        if (sleeve.ActiveSelf != shown)
        {
            sleeve.SetActive(shown);
        }
    }

    /// <summary>
    /// The arm's far end: the chosen point off the picture, drawn in along its line of sight
    /// towards the lens when a low camera would put it under the table top, so the whole sleeve
    /// (straight, between two points over the table) passes over the cloth.
    /// </summary>
    private Vector3 FromPoint(Camera camera)
    {
        var from = camera.ViewportToWorldPoint(new Vector3(fromViewport, fromDepth));
        var eye = camera.Transform.Position;
        var floor = tableTop + Clearance;
        if (from.Y >= floor || eye.Y <= floor)
        {
            return from;
        }

        return eye + ((from - eye) * ((eye.Y - floor) / (eye.Y - from.Y)));
    }
}
