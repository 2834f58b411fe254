/*
 * Loads built item templates, icons and effects by path and checks them in a temporary headless
 * world, with a new host for each test. The shipped item table supplies the ids and sprite names
 * for the tests that loop over items, while the effect tests name their paths. A template's root
 * is instantiated, then inspected at once or after some simulated time. The resources folder is
 * given the world's log, and several tests end by requiring that the host logged no warning or
 * error.
 */
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Hosting;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Tests;

/// <summary>The item templates, icons and effects, loaded by path from the built resources folder as the game loads them.</summary>
[Collection(BuiltContentCollection.Name)]
public class ItemContentTests(BuiltContent content)
{
    /// <summary>ID and sprite name of every row of the item table the game ships.</summary>
    private static IReadOnlyList<(int Id, string Sprite)> TableRows() =>
        [.. File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Tables", "ItemConfig.csv")).Skip(1).Where(l => l.Length > 0)
            .Select(l => l.Split(',')).Select(c => (int.Parse(c[0], System.Globalization.CultureInfo.InvariantCulture), c[^4]))];

    /// <summary>
    /// Pass the same host whose log the test checks at the end, since the folder reports to that
    /// host's world.
    /// </summary>
    private ResourcesFolder Open(HeadlessHost host) => new(ContentLayout.ResourcesFolder(content.Folder), host.World.Log);

    [Fact]
    public void Every_row_of_the_item_table_has_its_templates_and_both_icons()
    {
        using var host = HeadlessHost.CreateTemporary();
        var resources = Open(host);
        var rows = TableRows();
        // Guards the loop below, which would pass on an empty table without checking anything.
        // Adding or removing a row means changing this number.
        Assert.Equal(33, rows.Count);
        foreach (var (id, sprite) in rows)
        {
            // This path differs from the item template's path further down only in the case of one
            // letter, so keep the case exactly as written.
            Assert.True(resources.Load<TemplateAsset>("Prefabs/item/item" + id) is not null, $"no prize or eaten copy for {id}");
            foreach (var folder in new[] { "AskSettleImg/", "ItemImage/" })
            {
                var icon = resources.Load<Sprite>(folder + sprite);
                Assert.True(icon is not null, $"no {folder}{sprite}");
                // Pixels hold four bytes each with alpha last, so indices with i % 4 == 3 are the
                // alphas. A 64 by 64 icon has 4096 pixels and needs more than 512 of them with
                // alpha above 200.
                var opaque = icon.Texture.Pixels.Where((_, i) => i % 4 == 3).Count(a => a > 200);
                Assert.True(opaque > icon.Texture.Width * icon.Texture.Height / 8, $"{folder}{sprite} is mostly empty");
            }

            // These three rows need only the copy and the icons checked above; the item template
            // and its parts are not asked of them.
            if (id is >= 11000 and <= 11002)
            {
                continue;
            }

            var template = resources.Load<TemplateAsset>("Prefabs/Item/item" + id);
            Assert.True(template is not null, $"no item template for {id}");
            var item = host.World.Instantiate(template.Root);
            Assert.NotNull(item.GetComponent<Collider>());
            Assert.NotNull(item.Find("EffectPos"));
            Assert.NotNull(item.GetComponent<ItemCtr>());
            // One drawable renderer is enough, and it may sit on an inactive child. A mesh without
            // vertices or a renderer without a material does not count.
            Assert.Contains(item.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.Mesh is { VertexCount: > 0 } && r.Material is not null);
        }

        Assert.Empty(host.Log.Warnings.Concat(host.Log.Errors));
    }

    [Fact]
    public void Items_are_hand_sized_on_the_table_and_can_be_pressed_and_thrown()
    {
        using var host = HeadlessHost.CreateTemporary();
        var resources = Open(host);
        // Rows from 11000 up are left out, because the template loaded here is not required of all
        // of them.
        foreach (var (id, _) in TableRows().Where(r => r.Id < 11000))
        {
            var item = host.World.Instantiate(resources.Load<TemplateAsset>("Prefabs/Item/item" + id)!.Root);
            Assert.Equal(0.18735f, item.Transform.LocalScale.X, 5);
            var box = item.GetComponent<BoxCollider>()!;
            // The collider's size is in local units, so it is multiplied by the root's scale. At
            // 0.18735 the allowed 0.12 to 0.3 means a longest local side of about 0.64 to 1.6.
            var size = box.Size * item.Transform.LocalScale;
            Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.12f, 0.3f);
            var control = item.GetComponent<ItemCtr>()!;
            Assert.True(control.throwAngle != default && control.throwInAnswerAngle != default, $"item{id} does not turn when thrown");
        }
    }

    [Fact]
    public void The_egg_holds_its_shell_pieces_in_its_first_child_resting_until_thrown()
    {
        using var host = HeadlessHost.CreateTemporary();
        var egg = host.World.Instantiate(Open(host).Load<TemplateAsset>("Prefabs/Item/item10014")!.Root);
        // Searches the first child only, inactive objects included. The list fixes the order, so
        // that heights and bodies can be matched by index below.
        var bodies = egg.GetChild(0).GetComponentsInChildren<Rigidbody>(includeInactive: true).ToList();
        Assert.True(bodies.Count >= 3);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        Assert.All(bodies, b => Assert.NotNull(b.GetComponent<Collider>()));

        // Let go, the pieces fall apart and drop.
        var heights = bodies.Select(b => b.Transform.Position.Y).ToList();
        // The heights had to be read before this, as clearing the kinematic flag hands the pieces
        // to the physics.
        bodies.ForEach(b => b.IsKinematic = false);
        host.StepSeconds(0.5f);
        // Start height minus present height is positive for a fall, and each piece must pass by
        // itself, not on average.
        Assert.All(bodies.Select((b, i) => heights[i] - b.Transform.Position.Y), drop => Assert.True(drop > 0.1f));
    }

    [Theory]
    [InlineData("Prefabs/Item/Effect10017")]
    [InlineData("Prefabs/Item/Effect10018")]
    [InlineData("Prefabs/Item/Effect10019")]
    [InlineData("Prefabs/Item/Effect10020")]
    [InlineData("Prefabs/Item/Effect10021")]
    [InlineData("Prefabs/Item/Effect10028")]
    [InlineData("Prefabs/Item/Effect10029")]
    [InlineData("Prefabs/Item/KeyGetEffect")]
    [InlineData("Prefabs/Item/StarExplosionPink")]
    [InlineData("Prefabs/Item/StarGetEffect")]
    [InlineData("Prefabs/Item/BuildSuccessEffect")]
    public void Each_effect_shows_something_as_soon_as_it_is_switched_on(string path)
    {
        using var host = HeadlessHost.CreateTemporary();
        var effect = host.World.Instantiate(Open(host).Load<TemplateAsset>(path)!.Root);
        host.Step(3);
        var particles = effect.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount);
        var meshes = effect.GetComponentsInChildren<MeshRenderer>().Count(r => r.Mesh is not null);
        // Live particles or a renderer with a mesh will do, so an effect built from meshes alone
        // passes with zero particles.
        Assert.True(particles + meshes > 0, $"{path} shows nothing");
        Assert.Empty(host.Log.Warnings.Concat(host.Log.Errors));
    }

    [Fact]
    public void The_egg_effect_wobbles_its_egg_and_the_reward_effects_have_what_their_users_drive()
    {
        using var host = HeadlessHost.CreateTemporary();
        var resources = Open(host);
        var eggEffect = host.World.Instantiate(resources.Load<TemplateAsset>("Prefabs/Item/Effect10020")!.Root);
        var wobble = eggEffect.Find("egg")!.GetComponent<Animator>()!;
        Assert.NotNull(wobble.Controller);
        host.StepSeconds(0.15f);
        // Compared at two decimals, so a height of 1.004 still counts as not moving. Retiming the
        // animation could bring the scale back through 1 at this moment and fail the test.
        Assert.NotEqual(1f, wobble.Transform.LocalScale.Y, 2);

        var diamonds = host.World.Instantiate(resources.Load<TemplateAsset>("Prefabs/Item/DiamondFlyEffect")!.Root);
        var burst = diamonds.GetComponent<Animator>()!;
        // The count comes first because Assert.All further down passes on an empty list.
        Assert.True(diamonds.ChildCount >= 5);
        burst.SetBool("fly", true);
        host.StepSeconds(0.7f);
        // The distance is in the parent's local units, measured from its origin, and one diamond
        // within 40 fails the test.
        Assert.All(diamonds.Children, d => Assert.True(d.Transform.LocalPosition.Length() > 40f, "a diamond stayed in the middle"));

        var coin = host.World.Instantiate(resources.Load<TemplateAsset>("Prefabs/Item/Coin")!.Root);
        Assert.NotEmpty(coin.GetComponentsInChildren<MeshRenderer>());
        Assert.Empty(host.Log.Warnings.Concat(host.Log.Errors));
    }
}
