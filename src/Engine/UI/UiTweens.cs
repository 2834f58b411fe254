using System.Numerics;
using Engine.Mathematics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>Tween shortcuts for UI; each tween's target is the node's scene object, like the transform ones.</summary>
public static class UiTweens
{
    public static Tween TweenFade(this Graphic g, float alpha, float duration) =>
        Tween.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, alpha, duration).SetTarget(g.SceneObject);

    public static Tween TweenColor(this Graphic g, Color color, float duration) =>
        Tween.To(() => g.Color, c => g.Color = c, color, duration).SetTarget(g.SceneObject);

    public static Tween TweenFillAmount(this Image image, float amount, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, amount, duration).SetTarget(image.SceneObject);

    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group.SceneObject);

    public static Tween TweenAnchorPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect.SceneObject);

    public static Tween TweenSize(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration).SetTarget(rect.SceneObject);
}

/// <summary>Short ways to build UI trees in code.</summary>
public static class UiBuild
{
    /// <summary>A screen canvas at a sort order.</summary>
    public static Canvas ScreenCanvas(World world, string name, int sortOrder = 0)
    {
        var canvas = world.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Rect.SizeDelta = new Vector2(Hosting.DeviceInfo.ViewWidth, Hosting.DeviceInfo.ViewHeight);
        return canvas;
    }

    /// <summary>A child node with a rectangle, anchored at a point of its parent.</summary>
    public static RectTransform Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.World is { } world ? world.CreateObject(name, parent) : Template(name, parent);
        return obj.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    /// <summary>A child node with a component of a kind (an image, a label...).</summary>
    public static T Add<T>(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Component, new() => Node(parent, name, anchor, position, size).SceneObject.AddComponent<T>();

    private static SceneObject Template(string name, SceneObject parent)
    {
        var obj = SceneObject.CreateTemplate(name);
        obj.SetParent(parent, keepWorldPlacement: false);
        return obj;
    }
}
