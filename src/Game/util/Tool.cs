using System.Numerics;
using Engine;
using Engine.Logging;

/// <summary>Scene and curve helpers.</summary>
public static class Tool
{
    /// <summary>The first of <paramref name="parent"/> and its active descendants (depth first) with this name.</summary>
    public static Transform? FindChild(Transform parent, string childName)
    {
        if (parent.SceneObject.Name == childName)
        {
            return parent;
        }

        foreach (var child in parent.SceneObject.Children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }

            var found = FindChild(child.Transform, childName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Points of the Bézier curve at t = i / amount for i below amount (the end point is left out).</summary>
    public static List<Vector3> CreateBezierPoints(IReadOnlyList<Vector3> anchorpoints, int pointsAmount)
    {
        var points = new List<Vector3>(Math.Max(0, pointsAmount));
        for (var i = 0; i < pointsAmount; i++)
        {
            points.Add(MultiPointBezier(anchorpoints, i / (float)pointsAmount));
        }

        return points;
    }

    /// <summary>The point at <paramref name="t"/> of the Bézier curve over all control points (Bernstein form).</summary>
    public static Vector3 MultiPointBezier(IReadOnlyList<Vector3> points, float t)
    {
        var n = points.Count - 1;
        var sum = Vector3.Zero;
        for (var i = 0; i <= n; i++)
        {
            sum += Erxiangshi(n, i) * MathF.Pow(1 - t, n - i) * MathF.Pow(t, i) * points[i];
        }

        return sum;
    }

    /// <summary>The binomial coefficient C(start, end) in single precision.</summary>
    public static float Erxiangshi(int start, int end)
    {
        float numerator = 1;
        float denominator = 1;
        for (var k = 0; k < end; k++)
        {
            numerator *= start - k;
            denominator *= k + 1;
        }

        return numerator / denominator;
    }

    /// <summary>Sets the scale to <paramref name="minScale"/> and pulses it to <paramref name="maxScale"/> and back for ever.</summary>
    public static Engine.Tweening.Tween TransScaleYoyoAni(Transform trans, float minScale, float maxScale, float aniTime)
    {
        trans.LocalScale = new Vector3(minScale);
        return Engine.Tweening.TransformTweens.TweenScale(trans, maxScale, aniTime).SetLoops(-1, Engine.Tweening.LoopType.Yoyo);
    }
}

/// <summary>Graphics facts the renderer reports; a desktop without a report counts as a middle device.</summary>
public sealed record GraphicsInfo(int VendorId, int MemoryMegabytes);

/// <summary>Rates the device 0 (low), 1 (middle) or 2 (high).</summary>
public static class DevicePerformanceUtil
{
    public const int IntelVendorId = 0x8086;

    public static int GetDevicePerformanceLevel()
    {
        var world = World.Current ?? throw new InvalidOperationException("The device rating needs a world bound to this thread.");
        var graphics = world.Services.Find<GraphicsInfo>() ?? new GraphicsInfo(0, 2048);
        return GetDevicePerformanceLevel(graphics.VendorId, world.Device.ProcessorCount, graphics.MemoryMegabytes, world.Device.SystemMemoryMegabytes);
    }

    public static int GetDevicePerformanceLevel(int vendorId, int processorCount, int graphicsMemoryMb, int systemMemoryMb)
    {
        if (vendorId == IntelVendorId)
        {
            return 0;
        }

        Log.Info("CPU核心数:" + processorCount);
        if (processorCount <= 4)
        {
            return 0;
        }

        Log.Info("显存:" + graphicsMemoryMb);
        Log.Info("内存:" + systemMemoryMb);
        if (graphicsMemoryMb <= 5999)
        {
            return graphicsMemoryMb >= 2000 && systemMemoryMb >= 4000 ? 1 : 0;
        }

        return systemMemoryMb > 7999 ? 2 : systemMemoryMb >= 4000 ? 1 : 0;
    }
}

/// <summary>
/// Places its perspective camera so that <see cref="width"/> world units fill the screen width at
/// depth 0, whatever the screen's shape.
/// </summary>
public sealed class FitCamera : Component
{
    public float delY = 13.6f;
    public float width = 6.5f;

    public void Fit()
    {
        var camera = SceneObject.GetComponent<Engine.Rendering.Camera>();
        var device = World.Device;
        if (camera is null || device.ScreenWidth <= 0f)
        {
            return;
        }

        var h = width * device.ScreenHeight / device.ScreenWidth * 0.5f;
        var halfFov = camera.FieldOfView * 0.5f * MathF.PI / 180f;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, delY - h, -h / MathF.Tan(halfFov));
    }

    protected override void OnCreated() => Fit();

    protected override void OnEnabled() => Fit();
}
