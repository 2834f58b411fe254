using System.Numerics;
using Content.Models.Characters;
using Engine.Assets;

namespace Content.Tests;

/// <summary>The hair covers the scalp it should, faces out, and stays under a scarf.</summary>
public sealed class HairCoverTests
{
    public static TheoryData<string, bool> HairedSkins()
    {
        var data = new TheoryData<string, bool>();
        foreach (var skin in new[] { "SkinBoy", "SkinGirl", "SkinChef", "SkinPirate", "SkinAstronaut", "SkinKing", "SkinClown", "Invented row" })
        {
            data.Add(skin, false);
            data.Add(skin, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(HairedSkins))]
    public void Every_face_of_the_hair_looks_away_from_its_inside(string skin, bool wet)
    {
        // A face wound against its normals is culled from outside: the far, inner wall of each
        // lock shows instead, and the crown reads as a dark net.
        var mesh = CharacterHair.Build(CharacterLooks.For(skin), wet);
        var wrong = 0;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var (a, b, c) = (indices[i], indices[i + 1], indices[i + 2]);
            var p = mesh.Positions;
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            if (face.LengthSquared() > 1e-14f && Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) < 0f)
            {
                wrong++;
            }
        }

        Assert.True(wrong == 0, $"{skin}{(wet ? " wet" : "")}: {wrong} of {indices.Length / 3} faces are wound inside out");
    }

    /// <summary>Places on the head (x, y, z on the unit sphere, scaled to the head) that hair must hide when the head has no hat.</summary>
    public static TheoryData<string, string, float, float> Scalp()
    {
        var data = new TheoryData<string, string, float, float>();
        foreach (var skin in new[] { "SkinBoy", "SkinGirl", "SkinAstronaut" })
        {
            // The crown all round, the forehead over the brows (what a head leant back shows),
            // the temples, above the ears and the back of the head.
            foreach (var around in new[] { 0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f })
            {
                data.Add(skin, "crown", around, 0.85f);
            }

            foreach (var around in new[] { -30f, -15f, 0f, 15f, 30f })
            {
                data.Add(skin, "forehead", around, 0.66f);
            }

            data.Add(skin, "temple", 55f, 0.6f);
            data.Add(skin, "temple", -55f, 0.6f);
            data.Add(skin, "over the ear", 90f, 0.45f);
            data.Add(skin, "over the ear", -90f, 0.45f);
            data.Add(skin, "back", 180f, 0.2f);
            data.Add(skin, "back", 160f, -0.2f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scalp))]
    public void Dry_or_soaked_the_hair_hides_the_scalp(string skin, string where, float aroundDegrees, float height)
    {
        var around = aroundDegrees * MathF.PI / 180f;
        var flat = MathF.Sqrt(1f - (height * height));
        var u = new Vector3(flat * MathF.Sin(around), height, flat * MathF.Cos(around));
        var c = CharacterBuilder.HeadCentre;
        var r = CharacterBuilder.HeadRadii;
        var skinPoint = c + (u * r);
        var from = c + (u * r * 2.5f);
        var towards = Vector3.Normalize(c - from);
        var skinDistance = Vector3.Distance(from, skinPoint);
        foreach (var wet in new[] { false, true })
        {
            var mesh = CharacterHair.Build(CharacterLooks.For(skin), wet);
            Assert.True(FirstHit(mesh, from, towards) < skinDistance - 0.002f, $"{skin}{(wet ? " wet" : "")}: the scalp shows through the hair at the {where} ({aroundDegrees}°, {height})");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_lock_pushes_through_the_pirate_scarf(bool wet)
    {
        // The scarf is the head's shape a little bigger, tied tipped forward off the crown.
        var mesh = CharacterHair.Build(CharacterLooks.For("SkinPirate"), wet);
        var c = CharacterBuilder.HeadCentre;
        var scarf = CharacterBuilder.HeadRadii * 1.06f;
        var axis = Vector3.Normalize(new Vector3(0f, MathF.Cos(38f * MathF.PI / 180f), MathF.Sin(38f * MathF.PI / 180f)));
        foreach (var p in mesh.Positions)
        {
            var d = (p - c) / scarf;
            if (Vector3.Dot(Vector3.Normalize(d), axis) > -0.08f)
            {
                Assert.True(d.Length() <= 1f, $"hair at {p} stands out of the scarf ({d.Length():0.000} of its size)");
            }
        }
    }

    /// <summary>The distance along a ray to the nearest face of a mesh (either side), or infinity.</summary>
    internal static float FirstHit(Mesh mesh, Vector3 origin, Vector3 direction)
    {
        var best = float.PositiveInfinity;
        var p = mesh.Positions;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = p[indices[i]];
            var e1 = p[indices[i + 1]] - a;
            var e2 = p[indices[i + 2]] - a;
            var h = Vector3.Cross(direction, e2);
            var det = Vector3.Dot(e1, h);
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }

            var s = origin - a;
            var f = 1f / det;
            var u = f * Vector3.Dot(s, h);
            if (u is < 0f or > 1f)
            {
                continue;
            }

            var q = Vector3.Cross(s, e1);
            var v = f * Vector3.Dot(direction, q);
            if (v < 0f || u + v > 1f)
            {
                continue;
            }

            var t = f * Vector3.Dot(e2, q);
            if (t > 0f && t < best)
            {
                best = t;
            }
        }

        return best;
    }
}
