using System.Numerics;

namespace Busline.Engine.Tests.Rendering;

public class VisibilityTests
{
    // One per test: a test that edits it must not disturb the others.
    private readonly Mesh cube = Primitives.Cube();

    private static GameEngine NewEngine() => new(new EngineOptions { RethrowHookExceptions = true });

    /// <summary>A driving camera at the origin looking along +z, 60 degrees high, on a 16:9 screen.</summary>
    private static Camera AddCamera(GameEngine engine, string name = "main", int mask = Camera.DefaultCullingMask)
    {
        // The far plane at 500 m is part of the expected results: a 10 m box at z = 520 begins at
        // 515 and is out, while the draw distance cases at z = 400 stay inside.
        var cam = new Camera { CullingMask = mask, Far = 500f };
        return engine.Scenes.Active.CreateObject(name).AddComponent(cam);
    }

    private MeshRenderer AddBox(GameEngine engine, Vector3 at, float size = 1f, int layer = RenderLayers.World)
    {
        var obj = engine.Scenes.Active.CreateObject("box");
        obj.Layer = layer;
        obj.Transform.Position = at;
        obj.Transform.LocalScale = new Vector3(size);
        // All boxes of one test share this mesh, so setting its bounds or calling MarkChanged on
        // it reaches each of them. The cube has sides of 1 m, so the scale given as size is also
        // the width of the box in metres.
        return obj.AddComponent(new MeshRenderer { Mesh = cube, Material = new Material() });
    }

    /// <summary>
    /// At 10 m the half height is 10 * tan(30°), about 5.8, and the half width is that times 16/9,
    /// about 10.3. A 1 m box at x = 10.5 reaches in to 10.0 and is seen, though its centre is
    /// outside. The last small cases pin the near plane: a box spanning 0.2 to 0.4 m is seen, one
    /// spanning 0.05 to 0.15 m is not.
    /// </summary>
    public static TheoryData<Vector3, float, bool> Placements => new()
    {
        { new Vector3(0, 0, 10), 1f, true },        // straight ahead
        { new Vector3(0, 0, -10), 1f, false },      // behind
        { new Vector3(25, 0, 10), 1f, false },      // beyond the right plane (half width ~10.3 at 10 m)
        { new Vector3(-25, 0, 10), 1f, false },     // beyond the left plane
        { new Vector3(0, 12, 10), 1f, false },      // above the top plane (half height ~5.8)
        { new Vector3(0, -12, 10), 1f, false },     // below
        { new Vector3(10.5f, 0, 10), 1f, true },    // poking in at the right edge
        { new Vector3(0, 0, 520), 10f, false },     // past the far plane
        { new Vector3(0, 0, 0.3f), 0.2f, true },    // astride the near plane
        { new Vector3(0, 0, 0.1f), 0.1f, false },   // between the camera and the near plane
        { new Vector3(0, 0, 0), 50f, true },        // around the camera
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void RenderersAreVisibleOnlyInsideTheViewVolume(Vector3 at, float size, bool expected)
    {
        var engine = NewEngine();
        AddCamera(engine);
        var r = AddBox(engine, at, size);
        engine.RunFrame(0.02);
        Assert.Equal(expected, r.IsVisible);
        // The scene holds a single box, so the total must agree with the box's own answer.
        Assert.Equal(expected ? 1 : 0, engine.Rendering.VisibleCount);
    }

    /// <summary>
    /// The horizontal half angle is about 46 degrees, so a box at right angles to the view is well
    /// outside. Turning the camera from +z to +x must swap the two answers without either box
    /// moving.
    /// </summary>
    [Fact]
    public void TheCameraPoseDecidesWhatIsSeen()
    {
        var engine = NewEngine();
        var cam = AddCamera(engine);
        var east = AddBox(engine, new Vector3(20, 0, 0));
        var ahead = AddBox(engine, new Vector3(0, 0, 20));
        engine.RunFrame(0.02);
        Assert.Equal((false, true), (east.IsVisible, ahead.IsVisible));

        cam.Transform.LookAt(new Vector3(1, 0, 0));
        engine.RunFrame(0.02);
        Assert.Equal((true, false), (east.IsVisible, ahead.IsVisible));

        // A renderer that moves out of view is not seen from the next frame on.
        east.Transform.Position = new Vector3(-20, 0, 0);
        engine.RunFrame(0.02);
        Assert.False(east.IsVisible);
    }

    /// <summary>
    /// Both boxes stand at the same spot, in view of both cameras, so only their layers can make
    /// the answers differ.
    /// </summary>
    [Fact]
    public void MapOnlyObjectsAreSeenOnlyByMapCamerasAndNoMapObjectsNotByThem()
    {
        var engine = NewEngine();
        var main = AddCamera(engine);
        var icon = AddBox(engine, new Vector3(0, 0, 10), layer: RenderLayers.MapOnly);
        var tree = AddBox(engine, new Vector3(0, 0, 10), layer: RenderLayers.NoMap);
        engine.RunFrame(0.02);
        Assert.False(main.IsMapCamera);
        Assert.Equal((false, true), (icon.IsVisible, tree.IsVisible));

        // The main camera goes off so that the second frame is judged by the map camera alone.
        main.SceneObject.SetActive(false);
        var map = AddCamera(engine, "map", Camera.MapCullingMask);
        map.Orthographic = true;
        map.OrthographicSize = 50f;
        map.Transform.Position = new Vector3(0, 100, 10);
        // This view runs straight down, parallel to the usual vertical up vector, which could not
        // fix the camera's roll. Passing UnitZ as up settles it.
        map.Transform.LookAt(new Vector3(0, 0, 10), Vector3.UnitZ);
        engine.RunFrame(0.02);
        Assert.True(map.IsMapCamera);
        Assert.Equal((true, false), (icon.IsVisible, tree.IsVisible));
    }

    /// <summary>
    /// Half of the 10 m box lies in front of its centre, so the distance that counts is z - 5. Each
    /// box is straight ahead and nearer than the far plane, which leaves the limit as the only
    /// thing that can hide it.
    /// </summary>
    [Theory]
    [InlineData(0f, 400f, true)]     // no limit: anything inside the view volume
    [InlineData(100f, 50f, true)]
    [InlineData(100f, 104f, true)]   // centre beyond the limit, near face (99 m) inside it
    [InlineData(100f, 106f, false)]  // near face at 101 m
    [InlineData(-5f, 400f, true)]    // a negative limit means none
    public void MaxDrawDistanceIsMeasuredToTheNearestPointOfTheBounds(float limit, float z, bool expected)
    {
        var engine = NewEngine();
        AddCamera(engine);
        var r = AddBox(engine, new Vector3(0, 0, z), size: 10f);
        r.MaxDrawDistance = limit;
        engine.RunFrame(0.02);
        Assert.Equal(expected, r.IsVisible);
    }

    [Theory]
    [InlineData(60f, 50f, false)]    // near face at 55 m: still the full mesh
    [InlineData(60f, 64f, false)]    // centre beyond the distance, near face (59 m) inside it
    [InlineData(60f, 66f, true)]     // near face at 61 m: the far mesh
    [InlineData(0f, 30f, true)]      // a far distance of 0: the far mesh everywhere
    public void FarMeshIsDrawnPastTheFarDistanceOfTheBounds(float farDistance, float z, bool far)
    {
        var engine = NewEngine();
        var main = AddCamera(engine);
        var map = AddCamera(engine, "map", Camera.MapCullingMask);
        map.Orthographic = true;
        var car = AddBox(engine, new Vector3(0, 0, z), size: 10f);
        var standIn = new MeshBuilder().AddBox(Vector3.One).Build("far");
        car.FarMesh = standIn;
        car.FarDistance = farDistance;
        engine.RunFrame(0.02);

        var eye = main.Transform.Position;
        Assert.Same(far ? standIn : cube, main.MeshFor(car, car.WorldBounds, eye));

        // Maps draw the full mesh, and without a far mesh every camera does; bounds stay the full mesh's.
        Assert.Same(cube, map.MeshFor(car, car.WorldBounds, eye));
        car.FarMesh = null;
        Assert.Same(cube, main.MeshFor(car, car.WorldBounds, eye));
        Assert.Equal(10f, car.WorldBounds.Size.X, 3);
    }

    [Fact]
    public void MapCamerasIgnoreMaxDrawDistance()
    {
        var engine = NewEngine();
        var main = AddCamera(engine);
        var map = AddCamera(engine, "map", Camera.MapCullingMask);
        map.Orthographic = true;
        map.OrthographicSize = 50f;
        map.Transform.Position = new Vector3(0, 300, 80);
        map.Transform.LookAt(new Vector3(0, 0, 80), Vector3.UnitZ);
        var tree = AddBox(engine, new Vector3(0, 0, 80));
        // The box is about 80 m from the main camera and 300 m below the map camera, so the 50 m
        // limit would rule it out for both. Only the map camera's exemption lets it be seen.
        tree.MaxDrawDistance = 50f;
        engine.RunFrame(0.02);

        // Seen by the map alone: the per-camera test is what the renderer draws each view by.
        Assert.True(tree.IsVisible);
        Assert.Equal((false, true), (main.InDrawRange(tree, tree.WorldBounds), map.InDrawRange(tree, tree.WorldBounds)));

        // With the map camera gone the main one decides, and its view is bound by the limit again.
        map.SceneObject.SetActive(false);
        engine.RunFrame(0.02);
        Assert.False(tree.IsVisible);
    }

    [Fact]
    public void WithoutAnActiveCameraNothingIsVisible()
    {
        var engine = NewEngine();
        var cam = AddCamera(engine);
        var r = AddBox(engine, new Vector3(0, 0, 10));
        engine.RunFrame(0.02);
        Assert.True(r.IsVisible);

        // The box was visible a frame ago. Without a camera to judge by, that earlier answer must
        // not linger.
        cam.SceneObject.SetActive(false);
        engine.RunFrame(0.02);
        Assert.False(r.IsVisible);
        Assert.Empty(engine.Rendering.Cameras);

        // The object is active again but the camera component is now off, which shows that a
        // camera counts only while both are on.
        cam.SceneObject.SetActive(true);
        cam.Enabled = false;
        engine.RunFrame(0.02);
        Assert.False(r.IsVisible);

        cam.Enabled = true;
        engine.RunFrame(0.02);
        Assert.True(r.IsVisible);
    }

    [Fact]
    public void BetweenFramesVisibilityIsThatOfTheCamerasAtTheLastFramesEnd()
    {
        // Renderers are judged when first read after a frame: a camera turned since, or a renderer that
        // came in since, must not show through before the next frame ends.
        var engine = NewEngine();
        var cam = AddCamera(engine);
        var ahead = AddBox(engine, new Vector3(0, 0, 10));
        var behind = AddBox(engine, new Vector3(0, 0, -10));
        engine.RunFrame(0.02);

        // Half a turn about the vertical axis makes the camera look along -z, which swaps what it
        // sees once a frame has run.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var late = AddBox(engine, new Vector3(0, 0, 12));
        // This is the first read since the frame, after the camera has turned. The answers still
        // fit the old view, and the late box is unseen although it stands in that view.
        Assert.Equal((true, false, false), (ahead.IsVisible, behind.IsVisible, late.IsVisible));

        engine.RunFrame(0.02);
        // The late box takes part now but is behind the turned camera, so it stays unseen for a
        // different reason than before.
        Assert.Equal((false, true, false), (ahead.IsVisible, behind.IsVisible, late.IsVisible));
        Assert.Equal(1, engine.Rendering.VisibleCount);
    }

    [Fact]
    public void DisabledInactiveAndMeshlessRenderersAreNotVisible()
    {
        var engine = NewEngine();
        AddCamera(engine);
        var disabled = AddBox(engine, new Vector3(0, 0, 10));
        var hidden = AddBox(engine, new Vector3(0, 0, 10));
        var empty = AddBox(engine, new Vector3(0, 0, 10));
        engine.RunFrame(0.02);

        // The three boxes stand in plain view, each with one thing taken away, so each reason to
        // be invisible is tested by itself.
        disabled.Enabled = false;
        hidden.SceneObject.SetActive(false);
        empty.Mesh = null;
        engine.RunFrame(0.02);
        Assert.Equal((false, false, false), (disabled.IsVisible, hidden.IsVisible, empty.IsVisible));
        // A renderer without a mesh stays in the list and is merely not visible, while a disabled
        // one or one on an inactive object leaves the list.
        Assert.Equal(new[] { empty }, engine.Rendering.Renderers);
    }

    [Fact]
    public void StaticRenderersKeepTheBoundsTheyHadWhenEnabled()
    {
        var engine = NewEngine();
        AddCamera(engine);
        var block = AddBox(engine, new Vector3(0, 0, 10));
        block.IsStatic = true;
        engine.RunFrame(0.02);
        var bounds = block.WorldBounds;
        Assert.Equal(new Vector3(0, 0, 10), bounds.Center);

        // The box moves behind the camera, yet the static renderer must go on giving the bounds it
        // had at z = 10.
        block.Transform.Position = new Vector3(0, 0, -10);
        Assert.Equal(bounds, block.WorldBounds);

        // Changing the mesh is seen.
        block.Mesh!.MarkChanged();
        // Marking the mesh as changed makes the renderer work out its bounds from its present
        // pose, so the move that was ignored above now shows as well.
        Assert.Equal(new Vector3(0, 0, -10), block.WorldBounds.Center);
    }

    /// <summary>
    /// Each case ends at z = -10 by its own route: 10 - 20 for the moved parent, 10 turned half
    /// round, 10 * -1 for the mirrored parent, and 10 - 20 again when the centre of the mesh bounds
    /// is set to -20.
    /// </summary>
    [Theory]
    [InlineData("parent moved")]
    [InlineData("parent turned")]
    [InlineData("parent scaled")]
    [InlineData("mesh bounds set")]
    [InlineData("mesh swapped")]
    public void RenderersThatAreNotStaticFollowEveryChangeOfPoseOrMesh(string change)
    {
        // A box 10 m ahead, under a holder at the origin; every change leaves it 10 m behind the camera.
        var engine = NewEngine();
        AddCamera(engine);
        var holder = engine.Scenes.Active.CreateObject("holder");
        var r = AddBox(engine, new Vector3(0, 0, 10));
        // The holder is at the origin, unturned and unscaled, so the box is at z = 10 whether
        // parenting keeps its world pose or its local one.
        r.Transform.SetParent(holder.Transform);
        engine.RunFrame(0.02);
        Assert.True(r.IsVisible);

        switch (change)
        {
            // These three cases touch only the parent. The renderer has to notice a change in a
            // transform that is not its own.
            case "parent moved":
                holder.Transform.Position = new Vector3(0, 0, -20);
                break;
            case "parent turned":
                holder.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
                break;
            case "parent scaled":
                holder.Transform.LocalScale = new Vector3(1, 1, -1);
                break;
            case "mesh bounds set":
                r.Mesh!.LocalBounds = new Bounds(new Vector3(0, 0, -20), Vector3.One);
                break;
            case "mesh swapped":
                // The replacement gets its bounds before it is assigned, and the old mesh is left
                // as it was, so only the swap itself can bring the new bounds in.
                var far = Primitives.Cube();
                far.LocalBounds = new Bounds(new Vector3(0, 0, -20), Vector3.One);
                r.Mesh = far;
                break;
        }

        engine.RunFrame(0.02);
        Assert.False(r.IsVisible);
        // Turning the parent goes through sines and cosines, so the centre is compared with a
        // small tolerance instead of exactly.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -10), r.WorldBounds.Center) < 1e-4f, r.WorldBounds.ToString());
    }

    /// <summary>
    /// Scale applies before rotation: the (4, 1, 1) box becomes (4, 2, 1), and a quarter turn about
    /// y then swaps x and z to give (1, 2, 4). No frame is run, so the bounds must follow the pose
    /// when they are read.
    /// </summary>
    [Fact]
    public void WorldBoundsFollowRotationAndScale()
    {
        var engine = NewEngine();
        var r = AddBox(engine, new Vector3(5, 0, 0));
        r.Mesh = Primitives.Box(new Vector3(4, 1, 1));
        r.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        r.Transform.LocalScale = new Vector3(1, 2, 1);
        var b = r.WorldBounds;
        Assert.Equal(new Vector3(5, 0, 0), b.Center);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 4), b.Size) < 1e-4f, b.ToString());
    }

    [Fact]
    public void CamerasAreListedByDepthAndResortedWhenDepthChanges()
    {
        var engine = NewEngine();
        var a = AddCamera(engine, "a");
        var b = AddCamera(engine, "b");
        var c = AddCamera(engine, "c");
        // Cameras b and c still have equal depth and stay in the order they were added, while a
        // moves to the end.
        a.Depth = 5;
        Assert.Equal(new[] { b, c, a }, engine.Rendering.Cameras);

        // The list has already been read once, so a later change of depth must sort it again, here
        // without a frame in between.
        c.Depth = -1;
        Assert.Equal(new[] { c, b, a }, engine.Rendering.Cameras);
    }

    [Fact]
    public void OnlyTheTopFullScreenCameraAndWhatLiesAboveItReachTheScreen()
    {
        // The driving camera looks ahead (+z), the follow view above it looks back; the minimap, on top,
        // looks at another part of town.
        var engine = NewEngine();
        var driving = AddCamera(engine, "driving");
        var follow = AddCamera(engine, "follow");
        follow.Depth = 1;
        follow.Transform.LookAt(new Vector3(0, 0, -1));
        var map = AddCamera(engine, "map", Camera.MapCullingMask);
        map.Depth = 10;
        // This viewport covers only part of the screen, so the map camera, although on top, does
        // not hide the follow view beneath it.
        map.Viewport = new ViewportRect(0.01f, 0.02f, 0.18f, 0.32f);
        map.Transform.Position = new Vector3(500, 0, 0);
        var ahead = AddBox(engine, new Vector3(0, 0, 10));
        var behind = AddBox(engine, new Vector3(0, 0, -10));
        engine.RunFrame(0.02);
        // The driving camera is missing because the follow view covers the whole screen above it.
        // What only the driving camera sees, the box ahead, therefore counts as not visible.
        Assert.Equal(new[] { follow, map }, engine.Rendering.DrawnCameras);
        Assert.Equal((false, true), (ahead.IsVisible, behind.IsVisible));

        // An overlay that clears only depth draws over the follow view and does not hide it.
        var overlay = AddCamera(engine, "overlay");
        overlay.Depth = 2;
        overlay.ClearDepthOnly = true;
        Assert.Equal(new[] { follow, overlay, map }, engine.Rendering.DrawnCameras);

        // With the overlay and the follow view both off, the driving camera is the topmost one to
        // fill the screen and is drawn again.
        overlay.Enabled = false;
        follow.Enabled = false;
        engine.RunFrame(0.02);
        Assert.Equal(new[] { driving, map }, engine.Rendering.DrawnCameras);
        Assert.Equal((true, false), (ahead.IsVisible, behind.IsVisible));
    }

    [Fact]
    public void VisibilityAllocatesNothingOnceWarm()
    {
        var engine = NewEngine();
        AddCamera(engine);
        AddCamera(engine, "map", Camera.MapCullingMask).Orthographic = true;
        for (var i = 0; i < 500; i++)
        {
            // The boxes form a grid of 25 by 20, from x = -50 to 46 and z = -20 to 56, so some are
            // in view and some are not. Layers and static flags are mixed so that the measured
            // calls meet each kind.
            var r = AddBox(engine, new Vector3((i % 25) * 4 - 50, 0, (i / 25) * 4 - 20), layer: i % 3);
            r.IsStatic = i % 2 == 0;
        }

        // The first call may allocate while buffers grow to fit the scene, so it stays outside the
        // measurement.
        engine.Rendering.UpdateVisibility();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            engine.Rendering.UpdateVisibility();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A pass that saw nothing, or let everything through, could also run without allocating.
        // This shows that real sorting out was measured.
        Assert.InRange(engine.Rendering.VisibleCount, 1, 499);
    }
}
