/*
 * Checks how the render queue sorts a scene's renderers into opaque and see-through batches,
 * shadow casters and static chunks for one view. Each test builds a small scene in a fresh engine,
 * calls Build once and reads the queue's lists and counters. Positions are chosen against the
 * shared View, so each object has one clear reason to be kept or dropped. The last test covers the
 * step before the queue, where the view is taken from the engine's cameras.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests.Rendering;

public class RenderQueueTests
{
    /// <summary>
    /// The camera sits at the origin and looks along +Z, so an object's z is its distance ahead;
    /// anything from 0.1 to 200 lies between the near and far planes.
    /// </summary>
    private static readonly ViewSettings View = new(Vector3.Zero, Quaternion.Identity, 60, 16f / 9, 0.1f, 200);

    /// <summary>
    /// Adds one object to the active scene and returns its renderer, so that a test can go on to
    /// change its flags or scale before the queue is built.
    /// </summary>
    private static MeshRenderer Put(GameEngine engine, string mesh, Vector3 at, Color? color = null, float scale = 1)
    {
        var o = new SceneObject(mesh, engine.ActiveScene);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(scale);
        return o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color ?? Color.White });
    }

    [Fact]
    public void Keeps_what_the_camera_sees_and_drops_what_is_behind_far_or_aside()
    {
        using var engine = new GameEngine();
        engine.NewEmptyScene();
        Put(engine, Meshes.Cube, new Vector3(0, 0, 10));          // ahead
        Put(engine, Meshes.Cube, new Vector3(0, 0, -10));         // behind
        Put(engine, Meshes.Cube, new Vector3(0, 0, 260));         // past the far plane
        Put(engine, Meshes.Cube, new Vector3(100, 0, 10));        // far outside the cone
        // Scaled by 8 and centred at z = -3, the cube spans -7 to 1 and so crosses the near plane.
        Put(engine, Meshes.Cube, new Vector3(0, 0, -3), scale: 8); // behind, but big enough to reach into view
        var hidden = Put(engine, Meshes.Cube, new Vector3(0, 0, 12));
        hidden.Visible = false;

        var queue = new RenderQueue();
        queue.Build(engine.FindObjectsOfType<MeshRenderer>(), View);

        // Drawn are the cube at 10 and the large one. Culled are those behind, past the far plane
        // and to the side; the hidden one counts in neither.
        Assert.Equal(2, queue.Drawn);
        Assert.Equal(3, queue.Culled);
    }

    [Fact]
    public void Batches_by_mesh_and_keeps_see_through_objects_apart_far_first()
    {
        using var engine = new GameEngine();
        engine.NewEmptyScene();
        Put(engine, Meshes.Cube, new Vector3(0, 0, 10));
        Put(engine, Meshes.Cube, new Vector3(1, 0, 12));
        Put(engine, Meshes.Sphere, new Vector3(0, 0, 8));
        Put(engine, Meshes.Sphere, new Vector3(0, 0, 5), new Color(255, 0, 0, 100));
        Put(engine, Meshes.Sphere, new Vector3(0, 0, 30), new Color(0, 0, 255, 100));

        var queue = new RenderQueue();
        queue.Build(engine.FindObjectsOfType<MeshRenderer>(), View);

        // Sorted by mesh name so that the test does not depend on the order in which the queue
        // lists its batches.
        Assert.Equal(new[] { (Meshes.Cube, 2), (Meshes.Sphere, 1) }, queue.Opaque.Select(b => (b.Mesh, b.Count)).OrderBy(x => x.Mesh));
        var glass = Assert.Single(queue.Transparent);
        Assert.Equal(2, glass.Count);
        // Blending needs the farther object drawn first. The one at 5 was added before the one at
        // 30, so keeping the order of insertion would fail here.
        Assert.Equal(30, RenderMath.UnpackInstance(glass.Items[0]).World.Translation.Z, 3);
        Assert.Equal(5, RenderMath.UnpackInstance(glass.Items[1]).World.Translation.Z, 3);
    }

    [Fact]
    public void Shadow_casters_come_from_around_the_shadow_centre_even_out_of_view()
    {
        using var engine = new GameEngine();
        engine.NewEmptyScene();
        Put(engine, Meshes.Cube, new Vector3(0, 0, -5));  // behind the camera, its shadow may still fall in view
        Put(engine, Meshes.Cube, new Vector3(0, 0, 150)); // seen, but far from the shadow area
        Put(engine, Meshes.Torus, new Vector3(0, 0, 5)).Emissive = true;
        Put(engine, Meshes.Cube, new Vector3(2, 0, 5)).CastShadows = false;
        Put(engine, Meshes.Plane, new Vector3(0, 0, 5), scale: 50);                      // the ground
        Put(engine, Meshes.Cube, new Vector3(0, 0, 6)).Transform.LocalScale = new Vector3(10, 0.04f, 100); // a road

        var queue = new RenderQueue();
        queue.Build(engine.FindObjectsOfType<MeshRenderer>(), View, shadowCentre: Vector3.Zero, shadowRadius: 40);

        // Only the first cube is left. The others drop out for a reason each: 150 away with a
        // radius of 40, glowing, shadows switched off, the ground plane, and a road only 0.04
        // thick.
        var casters = Assert.Single(queue.ShadowCasters);
        Assert.Equal((Meshes.Cube, 1), (casters.Mesh, casters.Count));
    }

    [Theory]
    [InlineData(40f, false)]    // a chunk whose nearest point is 40 m away: full detail
    [InlineData(55f, false)]
    [InlineData(65f, true)]
    [InlineData(150f, true)]
    public void Chunks_switch_to_their_far_mesh_when_their_nearest_point_is_past_the_detail_distance(float nearestPoint, bool far)
    {
        using var engine = new GameEngine();
        engine.NewEmptyScene();
        var town = new SceneObject("Town", engine.ActiveScene);
        var block = town.CreateChild("Block");
        block.Transform.LocalScale = new Vector3(10, 10, 10);
        block.AddComponent(new MeshRenderer { Mesh = Meshes.Cube });
        // The block is in place before the batch is added, because the chunks are read straight
        // away with no engine step in between.
        var batch = town.AddComponent(new StaticBatch());
        var chunk = Assert.Single(batch.Chunks);
        // Moves the town so the chunk's sphere begins nearestPoint metres ahead of the camera.
        var eye = new Vector3(0, 0, -(nearestPoint + chunk.Radius));

        var queue = new RenderQueue();
        queue.Build(engine.FindObjectsOfType<MeshRenderer>(), View with { Position = eye }, statics: [batch]);

        // The distance counts to the sphere's surface, not its centre. With the eye at 65 plus the
        // radius, 65 is past the limit of 60 and the far mesh is used; at 55 the detailed one
        // stays. A chunk is in one list or the other, not both.
        Assert.Equal(far ? [] : [chunk], queue.StaticChunks);
        Assert.Equal(far ? [chunk] : [], queue.StaticFarChunks);
        Assert.Equal(60f, queue.DetailDistance);
    }

    [Fact]
    public void Unknown_mesh_names_are_drawn_as_cubes_and_reported()
    {
        using var engine = new GameEngine();
        engine.NewEmptyScene();
        Put(engine, "teapot", new Vector3(0, 0, 10));

        var queue = new RenderQueue();
        queue.Build(engine.FindObjectsOfType<MeshRenderer>(), View);

        // A wrong name still gives something visible on screen, and the name is kept in
        // UnknownMeshes so that the mistake can be found.
        Assert.Equal(Meshes.Cube, Assert.Single(queue.Opaque).Mesh);
        Assert.Equal(["teapot"], queue.UnknownMeshes);
    }

    [Fact]
    public void View_follows_the_main_camera_and_skips_disabled_ones()
    {
        using var engine = new GameEngine();
        engine.NewEmptyScene();
        // The disabled camera is added first, so a search that took the first camera without
        // checking Enabled would return a field of view of 30.
        var off = new SceneObject("Off", engine.ActiveScene).AddComponent(new Camera { FieldOfView = 30 });
        off.Enabled = false;
        var cam = new SceneObject("Cam", engine.ActiveScene);
        cam.Transform.Position = new Vector3(1, 2, 3);
        cam.AddComponent(new Camera { FieldOfView = 75 });

        var view = ViewSettings.FromEngine(engine);

        Assert.Equal(new Vector3(1, 2, 3), view.Position);
        Assert.Equal(75, view.FieldOfView);
        Assert.Equal(1280f / 720, view.Aspect, 4);
    }
}
