using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Logging;

/// <summary>Digest and time helpers.</summary>
public static class Utils
{
    private static readonly DateTime SecondsOrigin = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Unspecified);

    /// <summary>MD5 of the UTF-8 bytes, 32 upper-case hexadecimal digits.</summary>
    public static string GetMD5(string str) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(str)));

    /// <summary>Each byte as two lower-case hexadecimal digits.</summary>
    public static string GetbyteToString(byte[] data) => Convert.ToHexStringLower(data);

    /// <summary>Whole seconds from 1970-01-01 08:00 (both as local clock readings); earlier times wrap round.</summary>
    public static ulong GetDateTime(DateTime timeTemp)
    {
        try
        {
            var seconds = (long)Math.Floor((DateTime.SpecifyKind(timeTemp, DateTimeKind.Unspecified) - SecondsOrigin).TotalSeconds);
            return unchecked((ulong)seconds);
        }
        catch (OverflowException e)
        {
            Log.Error("时间转换成秒数-Exception:" + e.Message);
            return 0;
        }
    }

    /// <summary>Seconds as "hh:mm:ss"; hours may pass two digits.</summary>
    public static string GetStringTime(long time) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", time / 3600, time % 3600 / 60, time % 60);

    /// <summary>Re-parents and resets the local placement.</summary>
    public static void SetParent(SceneObject child, SceneObject? parent)
    {
        child.SetParent(parent, keepWorldPlacement: false);
        child.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        child.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        child.Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
