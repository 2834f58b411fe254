/*
 * Checks what World.Instantiate does to references, placement and hooks when it copies a live tree
 * or a template. Wiring holds references in plain fields, a list and a dictionary, pointing inside
 * and outside the copied tree, and records whether its fields were filled when OnCopied ran.
 * CreatedCounter counts OnCreated calls on a template and its copies. xUnit builds a new instance
 * of the class for each test, so each has its own host and world.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class CopyTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public void Dispose() => host.Dispose();

    [Fact]
    public void References_inside_the_tree_point_into_the_copy_and_outside_ones_are_kept()
    {
        var world = host.World;
        var outsider = world.CreateObject("outsider");
        var root = world.CreateObject("page");
        var button = world.CreateObject("button", root);
        var label = world.CreateObject("label", button);
        var wiring = root.AddComponent<Wiring>();
        wiring.Button = button;
        wiring.LabelTransform = label.Transform;
        wiring.Outside = outsider;
        wiring.Peer = button.AddComponent<Wiring>();
        // One entry lies inside the tree and one outside, so the copied list must mix a new object
        // with the old one, in the same order.
        wiring.Slots = [label, outsider];
        wiring.Named = new Dictionary<string, SceneObject> { ["b"] = button };
        wiring.Count = 7;
        wiring.Callback = () => { };

        var copy = world.Instantiate(root);
        var copied = copy.GetComponent<Wiring>()!;

        Assert.NotSame(root, copy);
        Assert.Same(copy.Find("button"), copied.Button);
        Assert.Same(copy.Find("button/label")!.Transform, copied.LabelTransform);
        Assert.Same(outsider, copied.Outside);
        Assert.Same(copy.Find("button")!.GetComponent<Wiring>(), copied.Peer);
        Assert.Equal([copy.Find("button/label")!, outsider], copied.Slots);
        Assert.NotSame(wiring.Slots, copied.Slots);
        Assert.Same(copy.Find("button"), copied.Named!["b"]);
        Assert.Equal(7, copied.Count);
        Assert.Null(copied.Callback);
        Assert.True(copied.CopiedHookSawFields);
    }

    [Fact]
    public void A_copy_without_a_parent_keeps_world_placement_and_with_a_parent_keeps_local_values()
    {
        var world = host.World;
        var holder = world.CreateObject("holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        var original = world.CreateObject("original", holder);
        original.Transform.LocalPosition = new Vector3(1, 2, 3);

        var loose = world.Instantiate(original);
        Assert.Null(loose.Parent);
        // The copy becomes a root, so its position takes in the holder's offset: 10 + 1 = 11 on X.
        Assert.Equal(new Vector3(11, 2, 3), loose.Transform.Position);

        var other = world.CreateObject("other");
        other.Transform.LocalPosition = new Vector3(0, 100, 0);
        var placed = world.Instantiate(original, other);
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.LocalPosition);
        // The local values stay at (1, 2, 3), and the new parent adds 100 to 2 on Y.
        Assert.Equal(new Vector3(1, 102, 3), placed.Transform.Position);
    }

    [Fact]
    public void A_template_copies_into_the_world_with_hooks_and_stays_a_template()
    {
        var template = SceneObject.CreateTemplate("item");
        var inner = SceneObject.CreateTemplate("inner");
        inner.SetParent(template, keepWorldPlacement: false);
        inner.SetActive(false);
        var counter = template.AddComponent<CreatedCounter>();

        var a = host.World.Instantiate(template);
        var b = host.World.Instantiate(template);

        // Hooks do not run on the template; had they, its count would be copied along and the
        // copies would show 2 instead of 1.
        Assert.Equal(0, counter.Created);
        Assert.Equal(1, a.GetComponent<CreatedCounter>()!.Created);
        Assert.Equal(1, b.GetComponent<CreatedCounter>()!.Created);
        Assert.False(a.Find("inner")!.ActiveSelf);
        Assert.True(template.IsTemplate);
        Assert.Same(host.World, a.World);
    }

    public sealed class Wiring : Component
    {
        public SceneObject? Button;
        public Transform? LabelTransform;
        public SceneObject? Outside;
        public Wiring? Peer;
        public List<SceneObject>? Slots;
        public Dictionary<string, SceneObject>? Named;
        public int Count;
        public Action? Callback;

        /// <summary>
        /// Kept out of the copy so that a true value there can come only from the copy's own
        /// OnCopied.
        /// </summary>
        [NotCopied]
        public bool CopiedHookSawFields;

        /// <summary>
        /// Count is 7 in the test, so this is true only if the fields were filled before the hook
        /// ran.
        /// </summary>
        protected internal override void OnCopied() => CopiedHookSawFields = Count == 7;
    }

    public sealed class CreatedCounter : Component
    {
        public int Created;

        protected internal override void OnCreated() => Created++;
    }
}
