using System.Numerics;
using Content.Models.Items;
using Engine.Mathematics;
using static Content.Models.Items.Palette;

namespace Content.Models.Props;

/// <summary>The props of the play scene: cartoon gloves, keys, the telescope, the mask and the big button.</summary>
public static class PropModels
{
    private static readonly Color Glove = Color.FromHex("#FFFDF8");
    private static readonly Color Cuff = Color.FromHex("#FFB0C8");

    /// <summary>A four-fingered cartoon glove, palm down, fingers along +z; about 0.22 long.</summary>
    public static ModelParts Hand(bool open)
    {
        var m = new ModelParts();
        m.Ball(Vector3.Zero, new Vector3(0.065f, 0.03f, 0.07f), Glove);
        m.Cylinder(new Vector3(0f, 0f, -0.09f), 0.05f, 0.05f, Cuff, new Vector3(90f, 0f, 0f));
        for (var i = 0; i < 4; i++)
        {
            var x = -0.045f + (i * 0.03f);
            var reach = open ? 0.11f : 0.06f;
            var curl = open ? 0f : -0.03f;
            m.Tube([new Vector3(x, 0f, 0.05f), new Vector3(x * 1.1f, curl * 0.5f, 0.05f + (reach * 0.6f)), new Vector3(x * 1.15f, curl, 0.05f + reach)], [0.016f, 0.015f, 0.014f], Glove);
        }

        m.Tube([new Vector3(0.05f, 0f, 0f), new Vector3(0.085f, 0.01f, 0.03f), new Vector3(0.1f, 0.015f, 0.06f)], [0.018f, 0.016f, 0.015f], Glove);
        return m;
    }

    /// <summary>A golden key about one unit long, lying along x.</summary>
    public static ModelParts Key()
    {
        var m = new ModelParts();
        m.Ring(new Vector3(-0.3f, 0f, 0f), 0.2f, 0.07f, Gold, new Vector3(90f, 0f, 0f), Finish.Glossy);
        m.Ball(new Vector3(-0.3f, 0f, 0f), new Vector3(0.09f, 0.09f, 0.03f), Cherry, default, Finish.Glossy);
        m.Tube([new Vector3(-0.1f, 0f, 0f), new Vector3(0.5f, 0f, 0f)], [0.05f, 0.05f], Gold, Finish.Glossy);
        m.Box(new Vector3(0.38f, -0.09f, 0f), new Vector3(0.07f, 0.16f, 0.06f), 0.02f, Gold, default, Finish.Glossy);
        m.Box(new Vector3(0.48f, -0.07f, 0f), new Vector3(0.07f, 0.12f, 0.06f), 0.02f, Gold, default, Finish.Glossy);
        return m;
    }

    /// <summary>
    /// A brass spyglass about 0.06 long along x on a little wooden tripod, the lens towards -x and
    /// tipped up a little, as if aimed at someone; the feet stand 0.045 below the tube's middle.
    /// </summary>
    public static ModelParts Telescope()
    {
        const float tilt = -14f;
        var turn = Matrix4x4.CreateRotationZ(tilt * MathF.PI / 180f);
        Vector3 Tipped(float x) => Vector3.Transform(new Vector3(x, 0f, 0f), turn);
        var m = new ModelParts();
        m.Cylinder(Tipped(-0.03f), 0.011f, 0.03f, Gold, new Vector3(0f, 0f, -90f + tilt), Finish.Glossy);
        m.Cylinder(Tipped(0f), 0.008f, 0.03f, Color.FromHex("#B86B3A"), new Vector3(0f, 0f, -90f + tilt), Finish.Glossy);
        m.Ring(Tipped(-0.03f), 0.011f, 0.003f, Gold, new Vector3(0f, 0f, 90f + tilt), Finish.Glossy);
        m.Ball(Tipped(-0.031f), new Vector3(0.002f, 0.009f, 0.009f), Glass, new Vector3(0f, 0f, tilt), Finish.Glow);

        var wood = Color.FromHex("#8A5A3C");
        var hub = new Vector3(0f, -0.013f, 0f);
        m.Cylinder(hub, 0.0035f, 0.009f, wood);
        m.Ball(hub, 0.006f, wood);
        foreach (var foot in new[] { new Vector3(-0.022f, -0.045f, 0.01f), new Vector3(0.022f, -0.045f, 0.01f), new Vector3(0f, -0.045f, -0.022f) })
        {
            m.Tube([hub, foot], [0.003f, 0.0024f], wood);
            m.Ball(foot, 0.0038f, Ink);
        }

        return m;
    }

    /// <summary>A purple hero mask about 0.06 wide, facing -z.</summary>
    public static ModelParts Mask()
    {
        var m = new ModelParts();
        m.Ball(new Vector3(-0.015f, 0f, 0f), new Vector3(0.02f, 0.012f, 0.005f), Magenta, default, Finish.Glossy);
        m.Ball(new Vector3(0.015f, 0f, 0f), new Vector3(0.02f, 0.012f, 0.005f), Magenta, default, Finish.Glossy);
        m.Ball(new Vector3(-0.015f, 0f, -0.004f), new Vector3(0.008f, 0.005f, 0.002f), Ink);
        m.Ball(new Vector3(0.015f, 0f, -0.004f), new Vector3(0.008f, 0.005f, 0.002f), Ink);
        m.Tube([new Vector3(0.034f, 0.002f, 0f), new Vector3(0.045f, -0.004f, 0.004f), new Vector3(0.05f, -0.012f, 0.006f)], [0.003f, 0.003f, 0.002f], Magenta);
        return m;
    }

    /// <summary>The big round push button: a base and, as its own part, the red cap.</summary>
    public static (ModelParts Base, ModelParts Cap) BigButton()
    {
        var body = new ModelParts();
        body.Cylinder(Vector3.Zero, 0.12f, 0.05f, Color.FromHex("#4A4E6E"), default, Finish.Glossy);
        body.Ring(new Vector3(0f, 0.05f, 0f), 0.1f, 0.015f, Gold, default, Finish.Glossy);
        var cap = new ModelParts();
        cap.Lathe(Vector3.Zero, [new(0f, 0f), new(0.09f, 0f), new(0.09f, 0.02f), new(0.07f, 0.045f), new(0f, 0.055f)], Cherry, default, default, Finish.Glossy);
        cap.Ball(new Vector3(-0.03f, 0.045f, -0.02f), new Vector3(0.02f, 0.008f, 0.012f), White, default, Finish.Glow);
        return (body, cap);
    }
}
