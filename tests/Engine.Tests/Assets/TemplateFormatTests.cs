/*
 * Checks that a template tree written as JSON by TemplateFormat.Write comes back from
 * TemplateFormat.Read with its values, inner references and asset links, and that damaged input is
 * logged instead of thrown. BuildTree fills a Gadget, whose fields cover many kinds of value the
 * format meets, and Lookup turns stored asset names back into objects. A HeadlessHost in each test
 * supplies the log, and the tests count its errors, so an extra message fails them as surely as a
 * missing one.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Shapes;
using Engine.UI;

namespace Engine.Tests.Assets;

public enum GadgetMood
{
    Calm,
    Cheeky,
}

/// <summary>
/// The bad-input theory names this type and its Speed, Target, Icon and Mood fields as text, so a
/// rename here must be repeated in those strings.
/// </summary>
public sealed class Gadget : Component
{
    public int Count;
    public float Speed;
    public string Label = "";
    public GadgetMood Mood;
    public bool Armed;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public Rect Area;
    public int[] Steps = [];
    public List<string> Words = [];
    public SceneObject? Target;
    public Transform? Anchor;
    public FlatShape? Shape;
    public List<SceneObject> Parts = [];
    public Sprite? Icon;
    public Action? Changed;
    public Remappable? Handlers;
    public UiAction Pressed = new();
    public UiAction Tapped = new();
    /// <summary>
    /// Stays empty in BuildTree: a Remappable value is lost on writing, as Handlers shows, yet an
    /// empty list of them loses nothing and must not be warned about.
    /// </summary>
    public List<Remappable> Pending = [];
    public Padding Inset;
}

public sealed class Remappable : ICopyRemappable
{
    public object CopyRemapped(Func<object?, object?> remap) => new Remappable();
}

public class TemplateFormatTests
{
    private static readonly Sprite Icon = new(new Texture(4, 4) { Name = "icon" }) { Name = "icon" };

    /// <summary>
    /// Answers for one sprite name and gives null otherwise, which is how the "ghost" row below
    /// gets its missing-asset error.
    /// </summary>
    private static Asset? Lookup(Type kind, string name) => kind == typeof(Sprite) && name == "icon" ? Icon : null;

    private static SceneObject BuildTree()
    {
        var root = SceneObject.CreateTemplate("Page");
        root.Layer = 5;
        root.Tag = "Dialog";
        var body = SceneObject.CreateTemplate("Body");
        body.SetParent(root, keepWorldPlacement: false);
        body.Transform.LocalPosition = new Vector3(1, 2, 3);
        body.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        body.Transform.LocalScale = new Vector3(2, 2, 1);
        var hidden = SceneObject.CreateTemplate("Hidden");
        hidden.SetParent(body, keepWorldPlacement: false);
        hidden.SetActive(false);
        var shape = hidden.AddComponent<FlatShape>();
        shape.Kind = FlatShapeKind.Circle;
        shape.Enabled = false;

        var gadget = root.AddComponent<Gadget>();
        gadget.Count = -7;
        gadget.Speed = 1.25f;
        gadget.Label = "héllo \"world\"";
        gadget.Mood = GadgetMood.Cheeky;
        gadget.Armed = true;
        gadget.Offset = new Vector3(0.5f, -1, 9);
        gadget.Turn = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        gadget.Tint = Color.FromBytes(10, 20, 30, 40);
        gadget.Area = new Rect(1, 2, 30, 40);
        gadget.Steps = [3, 1, 2];
        gadget.Words = ["yes", "no"];
        gadget.Target = hidden;
        gadget.Anchor = body.Transform;
        gadget.Shape = shape;
        // The list holds the root itself as well as a descendant, so reading must resolve a
        // reference back to the object that owns the component.
        gadget.Parts = [body, root];
        gadget.Icon = Icon;
        // A delegate is dropped without a warning, unlike Handlers on the next line, which is
        // named in the warning and reads back as null.
        gadget.Changed = () => { };
        gadget.Handlers = new Remappable();
        gadget.Tapped.Bind(shape, "Refresh");
        gadget.Inset = new Padding(4, 6, 8, 10);
        return root;
    }

    [Fact]
    public void A_tree_survives_writing_and_reading_with_its_references_and_asset_links()
    {
        using var host = HeadlessHost.CreateTemporary();
        var json = TemplateFormat.Write(BuildTree(), host.World.Log);
        var loaded = TemplateFormat.Read(json, "page.json", Lookup, host.World.Log)!;

        // Writing the loaded tree again must give the same text, which catches a value changed by
        // reading. It cannot show what Write leaves out both times, so the checks below compare
        // with the values set in BuildTree.
        Assert.Equal(json, TemplateFormat.Write(loaded));
        Assert.Empty(host.Log.Errors);
        // Only what would be lost is named: a bound action, not an empty one.
        var warning = Assert.Single(host.Log.Warnings);
        Assert.Contains("Handlers", warning, StringComparison.Ordinal);
        Assert.Contains("Tapped", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("Pressed", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("Changed", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("Pending", warning, StringComparison.Ordinal);

        var body = loaded.GetChild(0);
        var hidden = body.GetChild(0);
        var gadget = loaded.GetComponent<Gadget>()!;
        Assert.True(loaded.IsTemplate);
        Assert.Equal((5, "Dialog"), (loaded.Layer, loaded.Tag));
        Assert.Equal(new Vector3(2, 2, 1), body.Transform.LocalScale);
        Assert.False(hidden.ActiveSelf);
        Assert.False(hidden.GetComponent<FlatShape>()!.Enabled);
        Assert.Equal(FlatShapeKind.Circle, hidden.GetComponent<FlatShape>()!.Kind);
        Assert.Equal(("héllo \"world\"", GadgetMood.Cheeky, new Rect(1, 2, 30, 40)), (gadget.Label, gadget.Mood, gadget.Area));
        Assert.Equal([3, 1, 2], gadget.Steps);
        Assert.Equal(new Padding(4, 6, 8, 10), gadget.Inset);
        Assert.Equal(["yes", "no"], gadget.Words);
        Assert.Same(hidden, gadget.Target);
        Assert.Same(body.Transform, gadget.Anchor);
        Assert.Same(hidden.GetComponent<FlatShape>(), gadget.Shape);
        Assert.Equal([body, loaded], gadget.Parts);
        Assert.Same(Icon, gadget.Icon);
        Assert.Null(gadget.Handlers);

        // The loaded template copies into a world like any other; references follow the copy.
        var copy = host.World.Instantiate(loaded);
        var copied = copy.GetComponent<Gadget>()!;
        Assert.Same(copy.GetChild(0).GetChild(0), copied.Target);
        // Assets are shared, not copied: the world copy holds the very sprite that Lookup
        // returned.
        Assert.Same(Icon, copied.Icon);
    }

    [Theory]
    [InlineData("Engine.Tests.Assets.Gadget", "Nope", "unknown field \"Nope\"")]
    [InlineData("Engine.Tests.Assets.NoSuchThing", "Count", "unknown component \"Engine.Tests.Assets.NoSuchThing\"")]
    [InlineData("Engine.Tests.Assets.Gadget", "Target", "no object at \"9/9\"")]
    [InlineData("Engine.Tests.Assets.Gadget", "Icon", "missing Sprite \"ghost\"")]
    [InlineData("Engine.Tests.Assets.Gadget", "Mood", "is not a GadgetMood")]
    public void A_bad_component_or_field_logs_one_line_naming_the_file_and_the_rest_loads(string type, string field, string complaint)
    {
        using var host = HeadlessHost.CreateTemporary();
        // Target and Icon get well-formed links that lead nowhere, Mood gets a name outside the
        // enum, and the remaining rows fail because of the field or type name, whatever the value.
        var value = field switch
        {
            "Target" => "{\"object\":\"9/9\"}",
            "Icon" => "{\"asset\":\"Sprite\",\"name\":\"ghost\"}",
            "Mood" => "\"Grumpy\"",
            _ => "3",
        };
        // Three dollar signs make three braces mark an inserted value, so the single and double
        // braces of the JSON stay literal. Speed follows the bad field and FlatShape follows the
        // bad component, so both show that reading carries on past the fault.
        var json = $$$"""
            {"format":1,"root":{"name":"Root","components":[
              {"type":"{{{type}}}","fields":{"{{{field}}}":{{{value}}},"Speed":2.5}},
              {"type":"Engine.Shapes.FlatShape","fields":{"Order":4}}],
             "children":[{"name":"Child"}]}}
            """;
        var root = TemplateFormat.Read(json, "broken.json", Lookup, host.World.Log)!;

        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("broken.json", error, StringComparison.Ordinal);
        Assert.Contains(complaint, error, StringComparison.Ordinal);
        Assert.Equal(4, root.GetComponent<FlatShape>()!.Order);
        Assert.Equal("Child", root.GetChild(0).Name);
        // The unknown-component row yields no Gadget at all, so Speed can be checked only in the
        // other rows.
        if (root.GetComponent<Gadget>() is { } gadget)
        {
            Assert.Equal(2.5f, gadget.Speed);
        }
    }

    /// <summary>
    /// The rows go from no text, through text that is not JSON and JSON of the wrong shape, to text
    /// that is cut off with a string among its numbers.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"root\":[]}")]
    [InlineData("{\"root\":{\"name\":\"R\",\"position\":[1,\"x\",3]")]
    public void Text_that_is_not_a_template_gives_null_and_one_error_line(string json)
    {
        using var host = HeadlessHost.CreateTemporary();
        Assert.Null(TemplateFormat.Read(json, "junk.json", null, host.World.Log));
        Assert.Contains("junk.json", Assert.Single(host.Log.Errors), StringComparison.Ordinal);
    }
}
