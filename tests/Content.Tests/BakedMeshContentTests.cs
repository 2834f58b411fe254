/*
 * Compares characters built from the baked mesh file with characters whose meshes come from the
 * generators. Generated supplies the reference from a world with an empty bake store, and
 * AssertSameMeshes walks both models in step. One test covers the skins listed in the content
 * tables; the other spoils the bake in three ways and expects the same character with a single log
 * line.
 */
using Content.Build;
using Content.Models.Characters;
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Rendering;

namespace Content.Tests;

/// <summary>The meshes the content build bakes are the ones the generators make, and a bad bake costs only time.</summary>
[Collection(BuiltContentCollection.Name)]
public class BakedMeshContentTests(BuiltContent content)
{
    private static List<(string Path, Mesh Mesh)> MeshesOf(SceneObject model) =>
    [
        .. model.SelfAndDescendants()
            .Select(o => (Object: o, Mesh: o.GetComponent<MeshRenderer>()?.Mesh))
            .Where(p => p.Mesh is not null)
            .Select(p => (PathOf(p.Object, model), p.Mesh!)),
    ];

    /// <summary>
    /// Gives a path such as Stage/Body/Arm when root is Stage. The climb stops at root or at an
    /// object without a parent.
    /// </summary>
    private static string PathOf(SceneObject obj, SceneObject root) =>
        obj == root || obj.Parent is null ? obj.Name : PathOf(obj.Parent, root) + "/" + obj.Name;

    private static void AssertSameMeshes(SceneObject expected, SceneObject actual)
    {
        var want = MeshesOf(expected);
        var got = MeshesOf(actual);
        // Equal path lists also mean equal counts, so indexing got by want's positions below stays
        // in range.
        Assert.Equal(want.Select(m => m.Path), got.Select(m => m.Path));
        for (var i = 0; i < want.Count; i++)
        {
            var (path, mesh) = want[i];
            var other = got[i].Mesh;
            // The arrays must match element by element with no tolerance. Colors may be null, but
            // then on both sides.
            Assert.True(
                mesh.Positions.AsSpan().SequenceEqual(other.Positions) && mesh.Normals.AsSpan().SequenceEqual(other.Normals)
                && mesh.Uvs.AsSpan().SequenceEqual(other.Uvs) && mesh.Indices.AsSpan().SequenceEqual(other.Indices)
                && (mesh.Colors is null ? other.Colors is null : other.Colors is not null && mesh.Colors.AsSpan().SequenceEqual(other.Colors)),
                $"{expected.Name}: {path} differs");
        }
    }

    private static SceneObject Generated(HeadlessHost host, string skin)
    {
        // Opened empty before the build, so that no baked mesh can stand in for a generated one.
        BakedMeshes.Of(host.World).OpenEmpty();
        return CharacterBuilder.Build(host.World.CreateObject("Stage"), CharacterLooks.For(skin), new CharacterKit());
    }

    [Fact]
    public void Every_skin_built_from_the_bake_carries_exactly_the_meshes_its_generators_make()
    {
        using var baked = HeadlessHost.CreateTemporary();
        ContentFolders.Of(baked.World).BaseFolder = content.Folder;
        var kit = new CharacterKit();
        var skins = SkinRows.Names(ContentBuilder.TablesFolder(content.Folder));
        Assert.NotEmpty(skins);
        foreach (var skin in skins)
        {
            using var fresh = HeadlessHost.CreateTemporary();
            var model = CharacterBuilder.Build(baked.World.CreateObject("Stage"), CharacterLooks.For(skin), kit);
            AssertSameMeshes(Generated(fresh, skin), model);
        }

        var store = BakedMeshes.Of(baked.World);
        Assert.True(store.BakedCount > 0);
        // Checked after the whole loop: one mesh missing from the bake for one skin would leave a
        // key here, even if its shape came out equal.
        Assert.Empty(store.Made.Keys);
        Assert.DoesNotContain(baked.Log.Entries, e => e.Message.StartsWith("Baked meshes", StringComparison.Ordinal));
    }

    public static TheoryData<string> BadBakes => ["missing", "damaged", "stale"];

    [Theory]
    [MemberData(nameof(BadBakes))]
    public void A_missing_damaged_or_stale_bake_gives_the_same_character_and_one_log_line(string bad)
    {
        var folder = Path.Combine(content.Folder, "bad-bake-" + bad);
        var bake = ModelKit.BakedMeshesPath(folder);
        Directory.CreateDirectory(Path.GetDirectoryName(bake)!);
        var good = File.ReadAllBytes(ModelKit.BakedMeshesPath(content.Folder));
        // "missing" has no case: the folder exists but no bake file is written into it.
        switch (bad)
        {
            case "damaged":
                // Cutting off the last 100 bytes leaves a file that begins well and ends too
                // early.
                File.WriteAllBytes(bake, good.AsSpan(0, good.Length - 100).ToArray());
                break;
            case "stale":
                var kept = BakedMeshFile.TryRead(good, ModelKit.BakedMeshesInputs, out var entries, out _, out _);
                Assert.True(kept);
                // The entries are the good ones and only the inputs text differs, so a reader that
                // ignored that text would accept the file.
                File.WriteAllBytes(bake, BakedMeshFile.Write("an older build", entries));
                break;
        }

        using var host = HeadlessHost.CreateTemporary();
        ContentFolders.Of(host.World).BaseFolder = folder;
        var kit = new CharacterKit();
        var first = CharacterBuilder.Build(host.World.CreateObject("Stage"), CharacterLooks.For("SkinBoy"), kit);
        CharacterBuilder.Build(host.World.CreateObject("Stage"), CharacterLooks.For("SkinGirl"), kit);

        using var fresh = HeadlessHost.CreateTemporary();
        AssertSameMeshes(Generated(fresh, "SkinBoy"), first);
        Assert.Single(host.Log.Entries, e => e.Message.StartsWith("Baked meshes", StringComparison.Ordinal));
        // All three cases log one line, but a missing bake is no warning while a damaged or stale
        // one is.
        Assert.Equal(bad == "missing" ? 0 : 1, host.Log.Warnings.Count());
    }
}
