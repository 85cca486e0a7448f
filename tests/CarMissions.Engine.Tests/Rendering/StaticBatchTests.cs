/*
 * Checks that a StaticBatch merges the solid meshes under one object into chunks, that a
 * RenderQueue draws or culls those chunks, and that a second load of the same layout gets the kept
 * ones. Part and Town build small towns in a GameEngine scene; the tests then read Chunks and
 * compare vertices, colours and index counts with meshes taken straight from MeshFactory. Chunks
 * is read once the parts are in place, and the Batched marks and the queue are looked at only
 * after that.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests.Rendering;

public class StaticBatchTests
{
    /// <summary>
    /// The camera stands at the origin and looks along +Z, so a part with a negative world Z lies
    /// behind it.
    /// </summary>
    private static readonly ViewSettings View = new(Vector3.Zero, Quaternion.Identity, 60, 16f / 9, 0.1f, 200);

    /// <summary>
    /// The turn and the uneven scale make a merge that carries over positions alone miss the
    /// expected vertices.
    /// </summary>
    private static MeshRenderer Part(SceneObject parent, string mesh, Vector3 at, Color color, bool emissive = false)
    {
        var o = parent.CreateChild(mesh, at);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        o.Transform.LocalScale = new Vector3(2, 3, 4);
        return o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color, Emissive = emissive });
    }

    [Fact]
    public void Merges_solid_parts_by_area_in_world_space_and_leaves_glowing_and_see_through_ones_alone()
    {
        using var engine = new GameEngine();
        engine.NewEmptyScene();
        var town = new SceneObject("Town", engine.ActiveScene);
        town.Transform.Position = new Vector3(0, 0, 5);
        var red = new Color(200, 10, 10);
        // The town stands at z 5, so this cube is at world z 15 and the cylinder at z 17, near
        // enough to share a chunk, while the cube at -100 ends up at -95 and gets its own.
        var near = Part(town, Meshes.Cube, new Vector3(0, 0, 10), red);
        Part(town, Meshes.Cylinder, new Vector3(2, 0, 12), Color.White);
        Part(town, Meshes.Cube, new Vector3(0, 0, -100), red);                 // another square, behind the camera
        var lamp = Part(town, Meshes.Sphere, new Vector3(0, 0, 11), red, emissive: true);
        var glass = Part(town, Meshes.Cube, new Vector3(0, 0, 9), new Color(255, 255, 255, 100));
        var batch = town.AddComponent(new StaticBatch());

        Assert.Equal(2, batch.Chunks.Count);
        Assert.True(near.Batched);
        Assert.False(lamp.Batched || glass.Batched);

        // The merged cube sits where its renderer drew it, in its colour.
        var cube = MeshFactory.Build(Meshes.Cube)!;
        var world = near.Transform.LocalToWorld;
        // Picks the chunk ahead of the camera by its part count, so the order of Chunks does not
        // matter.
        var chunk = batch.Chunks.Single(c => c.Parts == 2);
        // The cube was created before the cylinder, so its vertices come first in the merged mesh
        // and index 0 can be compared.
        Assert.Equal(Vector3.Transform(cube.Positions[0], world), chunk.Mesh.Positions[0]);
        Assert.Equal(red, chunk.Mesh.Colors![0]);
        // The sum leaves no room for triangles of the lamp or the glass.
        Assert.Equal(cube.Indices.Count + MeshFactory.Build(Meshes.Cylinder)!.Indices.Count, chunk.Mesh.Indices.Count);

        var queue = new RenderQueue();
        queue.Build(engine.FindObjectsOfType<MeshRenderer>(), View, statics: [batch]);
        Assert.Same(chunk, Assert.Single(queue.StaticChunks));
        Assert.Equal(4, queue.Drawn);   // two merged, the lamp and the glass
        // Parts are counted, not chunks. This is the one part of the chunk behind the camera; its
        // own renderer is batched and must not be counted a second time.
        Assert.Equal(1, queue.Culled);

        // The same queue is built again, so Build has to drop the chunks of its last call as well
        // as skip a batch whose object is inactive.
        town.SetActive(false);
        queue.Build(engine.FindObjectsOfType<MeshRenderer>(), View, statics: [batch]);
        Assert.Empty(queue.StaticChunks);
    }

    [Fact]
    public void Far_mesh_has_coarse_round_shapes_and_its_small_parts_last()
    {
        using var engine = new GameEngine();
        engine.NewEmptyScene();
        var town = new SceneObject("Town", engine.ActiveScene);
        SceneObject Put(string mesh, Vector3 at, Vector3 size)
        {
            var o = town.CreateChild(mesh, at);
            o.Transform.LocalScale = size;
            o.AddComponent(new MeshRenderer { Mesh = mesh, Color = Color.White });
            return o;
        }
        Put(Meshes.Cylinder, new Vector3(0, 0, 5), new Vector3(0.5f, 0.7f, 0.5f));   // a bollard: small
        Put(Meshes.Sphere, new Vector3(1, 2, 5), new Vector3(4, 3.6f, 4));           // a tree crown
        Put(Meshes.Cube, new Vector3(3, 1, 5), new Vector3(0.3f, 0.9f, 0.3f));       // a post: just tall enough to stay
        var batch = town.AddComponent(new StaticBatch());

        var chunk = Assert.Single(batch.Chunks);
        // Index counts below are three times these, as each triangle takes three indices.
        int Triangles(string mesh, bool coarse) => (coarse ? MeshFactory.BuildCoarse(mesh) : MeshFactory.Build(mesh))!.TriangleCount;
        Assert.Equal(3 * (Triangles(Meshes.Cylinder, false) + Triangles(Meshes.Sphere, false) + Triangles(Meshes.Cube, false)), chunk.Mesh.Indices.Count);
        // Near the camera the crown is four times as round as it is from afar.
        Assert.True(Triangles(Meshes.Sphere, true) * 4 <= Triangles(Meshes.Sphere, false));
        // The parts that stay in the distance come first in Far, so drawing just the first
        // FarIndexCount indices leaves the bollard out. Its coarse triangles follow after that
        // point, which keeps the whole list a complete coarse mesh.
        Assert.Equal(3 * (Triangles(Meshes.Sphere, true) + Triangles(Meshes.Cube, true)), chunk.FarIndexCount);
        Assert.Equal(chunk.FarIndexCount + 3 * Triangles(Meshes.Cylinder, true), chunk.Far.Indices.Count);
        // The distant view's range holds no vertex of the bollard.
        var bollard = Enumerable.Range(0, chunk.FarIndexCount).Select(i => chunk.Far.Positions[chunk.Far.Indices[i]]);
        Assert.DoesNotContain(bollard, p => Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(0, 0)) < 0.3f);
    }

    // One town of three parts in a fresh scene; change alters one thing about it.
    private static StaticBatch Town(GameEngine engine, Action<List<MeshRenderer>, StaticBatch>? change = null)
    {
        // Each call starts a new scene, so two calls on one engine stand for two loads.
        engine.NewEmptyScene();
        var town = new SceneObject("Town", engine.ActiveScene);
        var parts = new List<MeshRenderer>
        {
            Part(town, Meshes.Cube, new Vector3(0, 0, 10), new Color(200, 10, 10)),
            Part(town, Meshes.Cylinder, new Vector3(2, 0, 12), Color.White),
            Part(town, Meshes.Cube, new Vector3(30, 0, 10), Color.White),
        };
        var batch = town.AddComponent(new StaticBatch());
        // The change comes after the batch is attached but before the caller reads Chunks, so the
        // batch must judge its parts when it is asked and not when it is added.
        change?.Invoke(parts, batch);
        return batch;
    }

    /// <summary>
    /// Each name needs a case in the switch below; one without a case would change nothing and fail
    /// at NotSame.
    /// </summary>
    public static TheoryData<string> Changes => ["colour", "mesh", "move", "shadow", "hidden", "extra part", "cell size"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_second_load_of_the_same_layout_takes_its_kept_chunks_and_a_changed_layout_builds_its_own(string change)
    {
        using var engine = new GameEngine();
        var first = Town(engine).Chunks;
        var again = Town(engine);
        // The same list object is expected, not just equal content.
        Assert.Same(first, again.Chunks);
        // The renderers of the second load are new objects although the chunks are kept, so they
        // have to be marked again.
        Assert.All(again.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Batched));
        Assert.All(first, c => Assert.True(StaticBatch.IsKept(c)));

        var other = Town(engine, (parts, batch) =>
        {
            switch (change)
            {
                case "colour": parts[1].Color = new Color(10, 200, 10); break;
                case "mesh": parts[1].Mesh = Meshes.Sphere; break;
                // Even a shift of 0.001 makes another layout.
                case "move": parts[1].Transform.Position += new Vector3(0, 0.001f, 0); break;
                case "shadow": parts[1].CastShadows = !parts[1].CastShadows; break;
                case "hidden": parts[1].Visible = false; break;
                case "extra part": Part(batch.SceneObject, Meshes.Cube, new Vector3(4, 0, 12), Color.White); break;
                case "cell size": batch.CellSize = 48; break;
            }
        }).Chunks;
        Assert.NotSame(first, other);
        // No single chunk is shared either, even one whose own parts stayed as they were.
        Assert.DoesNotContain(other, first.Contains);
    }
}
