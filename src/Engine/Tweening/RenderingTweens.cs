using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Tween shortcuts for 3D looks; each tween's target is the component's scene object, like the transform ones.</summary>
public static class RenderingTweens
{
    public static Tween TweenFade(this SpriteRenderer renderer, float alpha, float duration) =>
        Tween.To(() => renderer.Color.A, a => renderer.Color = renderer.Color with { A = a }, alpha, duration).SetTarget(renderer.SceneObject);

    public static Tween TweenColor(this SpriteRenderer renderer, Color color, float duration) =>
        Tween.To(() => renderer.Color, c => renderer.Color = c, color, duration).SetTarget(renderer.SceneObject);

    public static Tween TweenFieldOfView(this Camera camera, float degrees, float duration) =>
        Tween.To(() => camera.FieldOfView, v => camera.FieldOfView = v, degrees, duration).SetTarget(camera.SceneObject);
}
