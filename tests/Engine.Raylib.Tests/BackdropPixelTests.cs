/*
 * Compares two renderings of the same room, one without the backdrop and one with it, to prove
 * that the tint is blended at its own colour and strength. For each mode the test builds a new
 * scene, poses the camera and the mask by hand, and computes the expected colour from the room's
 * own pixel, so that no reference picture is needed.
 */
using System.Numerics;
using Content.Scenes;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Raylib.Rendering3D;
using Engine.Raylib.Tests.Support;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>The tinted backdrop of a level lies over the room at exactly its tint, whatever the lights do.</summary>
[Collection(WindowCollection.Name)]
public sealed class BackdropPixelTests(WindowFixture window)
{
    /// <summary>
    /// The poses and tints for each mode. The tint's alpha is the strength of the backdrop: 195 of
    /// 255 is about 0.76 and 215 about 0.84.
    /// </summary>
    private static readonly (string Mode, Vector3 Camera, Vector3 CameraEuler, float FieldOfView, Vector3 Mask, Vector3 MaskEuler, Color Tint)[] Modes =
    [
        ("ask", new(0f, -1.29f, 0.9f), new(5.27f, 0f, 0f), 40f, new(-4.24f, 0.97f, -3.589f), Vector3.Zero, Color.FromBytes(175, 237, 255, 195)),
        ("answer", new(5.176f, -1.227f, 1.768f), new(10.412f, -30f, 0f), 50f, new(-4.25f, 0.97f, -3.71f), new(0f, -27.9f, 0f), Color.FromBytes(214, 211, 255, 215)),
    ];

    // Spots on the wall and window above the character, as shares of the view.
    private static readonly Vector2[] Spots = [new(0.08f, 0.8f), new(0.5f, 0.93f), new(0.92f, 0.7f), new(0.2f, 0.62f)];

    private PixelGrid Draw(HeadlessHost host) => window.DrawScene(host.World, 3);

    [WindowFact]
    public void The_backdrop_tints_the_room_at_its_own_colour_in_each_mode()
    {
        foreach (var mode in Modes)
        {
            using var host = HeadlessHost.CreateTemporary();
            GameScene.Build(host.World);
            var camera = Camera.GetMain(host.World)!;
            camera.Transform.LocalPosition = mode.Camera;
            camera.Transform.LocalEulerAngles = mode.CameraEuler;
            camera.FieldOfView = mode.FieldOfView;
            var mask = host.World.Find("Map")!.Find("bgMask")!;
            mask.Transform.LocalPosition = mode.Mask;
            mask.Transform.LocalEulerAngles = mode.MaskEuler;
            mask.GetComponent<SpriteRenderer>()!.Color = mode.Tint;

            // The bare room has to be drawn first, as its pixels are the base for the expected
            // blend.
            mask.SetActive(false);
            var room = Draw(host);
            mask.SetActive(true);
            var tinted = Draw(host);

            foreach (var spot in Spots)
            {
                var (x, y) = (spot.X * room.Width, spot.Y * room.Height);
                var (r, g, b, _) = room.AtView(x, y);
                // Plain alpha blending: a room red of 100 under the ask tint's 175 gives 100 + 75
                // × 195 / 255, about 157. The tint's own alpha is set to 1 here because its
                // strength is already the third argument.
                var expected = Color.Lerp(Color.FromBytes(r, g, b, 255), mode.Tint with { A = 1f }, mode.Tint.A);
                // A tolerance of 4 allows for rounding but not for light falling on the backdrop.
                Assert.True(tinted.IsNear(x, y, expected, 4), $"{mode.Mode}: {tinted.Describe(x, y)}, room {room.Describe(x, y)}, expected {expected.ToBytes()}");
            }
        }
    }
}
