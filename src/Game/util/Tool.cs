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
