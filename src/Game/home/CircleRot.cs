using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Keeps a UI element (the glow behind a reward) turning about its own z axis.</summary>
public sealed class CircleRot : Component
{
    /// <summary>Degrees per second.</summary>
    public int speed = 200;

    [NotCopied]
    private RectTransform? _rt;

    protected override void OnCreated() => _rt = SceneObject.GetComponent<RectTransform>();

    protected override void OnUpdate()
    {
        var turning = _rt?.Transform ?? Transform;
        var step = speed * World.Time.DeltaTime * (MathF.PI / 180f);
        turning.LocalRotation = Quaternion.Normalize(turning.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step));
    }
}
