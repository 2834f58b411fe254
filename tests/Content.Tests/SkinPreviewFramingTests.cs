/*
 * Checks the skin preview by geometry instead of pixels, in a headless host with the game scene
 * built. One theory projects the vertices of the previewed model through the preview camera and
 * bounds the result; the other looks straight down from the character's body for the surface it
 * sits on. Both take the model and the camera from the SkinsMgr component. The first has to call
 * FramePreview before it projects anything, because the camera is read as that call leaves it.
 */
using System.Numerics;
using Content.Scenes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Content.Tests;

/// <summary>The skin preview (shop and new-look card) shows the whole character: no card cuts a head, a hat or a crown.</summary>
public sealed class SkinPreviewFramingTests
{
    /// <summary>
    /// Share of the card kept free at each edge: projected points must lie between 0.015 and 0.985.
    /// </summary>
    private const float Margin = 0.015f;

    /// <summary>Every skin at the new-look card's distance and at the shop's.</summary>
    public static TheoryData<string, float> SkinsAndDistances()
    {
        var data = new TheoryData<string, float>();
        foreach (var skin in new[] { "SkinBoy", "SkinGirl", "SkinChef", "SkinPirate", "SkinAstronaut", "SkinClown", "SkinRobot", "SkinKing", "SkinDino" })
        {
            // The new-look card's distance is written out here, while the shop's is read from
            // ShopDlg and so follows a change there. Nine skins at two distances give 18 cases.
            data.Add(skin, 2.6f);
            data.Add(skin, ShopDlg.SkinDistance);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SkinsAndDistances))]
    public void The_preview_frames_the_whole_character_inside_the_card(string skin, float distance)
    {
        using var host = HeadlessHost.CreateTemporary();
        GameScene.Build(host.World);
        var holder = host.World.Find("SkinsMgr")!;
        var skins = holder.GetComponent<SkinsMgr>()!;
        var model = skins.Model(skin)!;
        var cameraObject = skins.PreviewCamera();
        SkinsMgr.FramePreview(cameraObject, model, distance);
        var camera = cameraObject.GetComponent<Camera>()!;

        // The corners start inverted, so the first projected vertex replaces both of them.
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (renderer.Mesh is not { } mesh || !renderer.SceneObject.ActiveInHierarchy || UnderCanvas(renderer.SceneObject))
            {
                continue;
            }

            var toWorld = renderer.Transform.LocalToWorld;
            foreach (var p in mesh.Positions)
            {
                // Viewport coordinates run from 0 to 1 with Y upwards, so high.Y is the top of the
                // character and low.Y its feet. The depth in Z is dropped.
                var v = camera.WorldToViewportPoint(Vector3.Transform(p, toWorld));
                low = Vector2.Min(low, new Vector2(v.X, v.Y));
                high = Vector2.Max(high, new Vector2(v.X, v.Y));
            }
        }

        Assert.True(high.Y <= 1f - Margin, $"{skin}: the top of the character is cut at {high.Y:0.000} of the card's height");
        Assert.True(low.Y >= Margin, $"{skin}: the feet are cut at {low.Y:0.000}");
        Assert.True(low.X >= Margin && high.X <= 1f - Margin, $"{skin}: the sides are cut ({low.X:0.000} to {high.X:0.000})");
    }

    [Theory]
    [InlineData("SkinBoy")]
    [InlineData("SkinDino")]
    public void The_previewed_character_sits_on_a_chair_not_on_air(string skin)
    {
        using var host = HeadlessHost.CreateTemporary();
        GameScene.Build(host.World);
        var skins = host.World.Find("SkinsMgr")!.GetComponent<SkinsMgr>()!;
        var model = skins.Model(skin)!;
        var seatOfModel = model.FindChild("Body")!.Transform.Position;

        // Straight down from over the seat, through everything drawn but the character itself.
        var camera = skins.PreviewCamera().GetComponent<Camera>()!;
        // Starting 0.3 above the seat lets a surface slightly higher than the seat still be met
        // from above.
        var from = seatOfModel + new Vector3(0f, 0.3f, 0f);
        // Stays at negative infinity when nothing is hit, which fails the lower bound of the final
        // assertion.
        var under = float.NegativeInfinity;
        foreach (var renderer in host.World.AllObjects().Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>())
        {
            if (renderer.Mesh is not { } mesh || renderer.SceneObject == model || renderer.SceneObject.IsDescendantOf(model) || !renderer.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var toWorld = renderer.Transform.LocalToWorld;
            // The ray is given in world space, so the positions are moved there first.
            var world = new Engine.Assets.Mesh([.. mesh.Positions.Select(p => Vector3.Transform(p, toWorld))], mesh.Normals, mesh.Uvs, mesh.Indices);
            var hit = HairCoverTests.FirstHit(world, from, -Vector3.UnitY);
            if (hit < camera.FarClip)
            {
                // The largest height wins, which is the first surface met on the way down across
                // the separate meshes.
                under = MathF.Max(under, from.Y - hit);
            }
        }

        // With the seat at 1.00, a surface between 0.92 and 1.05 counts as the chair.
        Assert.True(under > seatOfModel.Y - 0.08f && under < seatOfModel.Y + 0.05f, $"{skin}: nothing to sit on under the preview (the first thing under it at {under:0.000}, the seat at {seatOfModel.Y:0.000})");
    }

    /// <summary>
    /// Starts at the part itself, so an object that carries the canvas counts as under it too.
    /// </summary>
    private static bool UnderCanvas(SceneObject part)
    {
        for (var o = part; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }
}
