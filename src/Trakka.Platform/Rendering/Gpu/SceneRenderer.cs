/*
 * Draws a frame by turning the active mesh renderers, the sky and the particle emitters into
 * Raylib draws, camera by camera. RenderFrame sorts the cameras, plans one shadow map for split
 * views and calls RenderCamera for those due; that method draws the shadow map if wanted, collects
 * what the camera sees into a DrawList, then draws the list. RenderCamera is re-entrant: a
 * renderer's callback during Collect may ask for another camera through Camera.RenderRequested, so
 * each level of nesting has its own list, and a camera sets up its target and uniforms only after
 * collecting. Material, program and uniform caches are shared fields, reset per run or per camera,
 * and Use sends the uniforms to a shader program when it is first bound for a camera. The
 * constructor and Dispose both make GPU calls, so the window must be open for both.
 */
using System.Numerics;
using Raylib_cs;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using RlMaterial = Raylib_cs.Material;

namespace Trakka.Platform.Rendering.Gpu;

/// <summary>
/// Draws the world through every enabled camera, in order of depth: shadow map, opaque surfaces,
/// sky (where they leave the far plane), transparent surfaces back to front, then particles.
/// Lives only in a window host.
/// <para>
/// Conventions: our world is left-handed; the one mirror is in <see cref="Camera.ViewMatrix"/>.
/// After it, our front faces (normal (v1 − v0) × (v2 − v0) toward the viewer) appear clockwise
/// on screen, so the 3D passes cull OpenGL's front faces (counter-clockwise) instead of its back
/// faces, and put Raylib's default back for the 2D drawing after them.
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// These two are the values Rlgl.SetCullFace takes, 0 for front faces and 1 for back faces.
    /// </summary>
    const int CullOpenGlFront = 0;
    const int CullOpenGlBack = 1;
    /// <summary>
    /// The texture units the lit programs read the shadow map and the mirror image from. Each
    /// LitProgram is told them once, when built, so binding a texture to another unit would leave
    /// the shaders reading the wrong one. Unit 0 holds the material's main texture.
    /// </summary>
    const int ShadowTextureSlot = 10;
    const int ReflectionTextureSlot = 11;
    const string ReflectionTextureName = "_ReflectionTex";
    /// <summary>
    /// One DrawList exists per level. RenderOnDemand refuses a request once nesting reaches
    /// MaxNesting - 1, which keeps the index within the array and ends mirrors that ask for each
    /// other.
    /// </summary>
    const int MaxNesting = 4;

    // PERF: opaque draws handed to the driver in groups of this many (see MeshDraws.Flush); measured in the race, 16 to 24 do best.
    const int FlushEvery = 16;

    /// <summary>
    /// One sub-mesh of one renderer with all that DrawOne needs, fixed when it is collected. A
    /// renderer with three sub-meshes gives up to three items that share the same model matrix,
    /// distance, shadow mode and light mask.
    /// </summary>
    struct DrawItem
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public int SubMesh;
        public Material Material;
        public Matrix4x4 Model;
        public float Distance;

        /// <summary>The shadow mode it is drawn in (see <see cref="ShadowModeOf"/>).</summary>
        public int ShadowMode;

        /// <summary>The picture's local lights that reach it, a bit each (see <see cref="LocalLights.MaskFor"/>).</summary>
        public int LightMask;
    }

    /// <summary>
    /// The work of one picture in progress. The arrays grow when needed and are kept from frame to
    /// frame, so a steady scene allocates nothing here. Keys and Order are scratch space for
    /// sorting the transparent items and must stay equally long.
    /// </summary>
    sealed class DrawList
    {
        public readonly LocalLights Lights = new();
        public DrawItem[] Opaque = new DrawItem[256];
        public int OpaqueCount;
        public DrawItem[] Transparent = new DrawItem[64];
        public int TransparentCount;
        public float[] Keys = new float[64];
        public int[] Order = new int[64];

        /// <summary>
        /// Emptying the used part of the arrays, and not only the counts, drops the references to
        /// renderers, meshes and materials. Otherwise the kept arrays would hold them in memory,
        /// and SweepMeshes could not find a dead mesh collected.
        /// </summary>
        public void Clear()
        {
            Array.Clear(Opaque, 0, OpaqueCount);
            Array.Clear(Transparent, 0, TransparentCount);
            OpaqueCount = 0;
            TransparentCount = 0;
        }
    }

    /// <summary>
    /// Indexed by LitProgram.KeyOf, so each program must sit at the key it was built from.
    /// </summary>
    readonly LitProgram[] litPrograms = new LitProgram[LitProgram.Count];
    readonly Shader depth;
    readonly Shader sky;
    RlMaterial skyMaterial;
    readonly SkyLocations skyLoc;
    readonly GpuMesh skyDome;
    readonly Texture2D particleTexture;
    readonly EdgeSmoothing edgeSmoothing = new();
    /// <summary>
    /// Read from the quality settings once per frame, so the cameras of one frame agree even if a
    /// callback changes the setting midway.
    /// </summary>
    bool smoothEdges;
    readonly DrawList[] lists = new DrawList[MaxNesting];
    /// <summary>
    /// Pairs each uploaded mesh with its GPU copy. The mesh is held weakly, so the renderer does
    /// not keep it alive; the copy is held strongly, so it can still be freed once the mesh is
    /// gone.
    /// </summary>
    readonly List<(WeakReference<Mesh> mesh, GpuMesh gpu)> meshes = [];
    /// <summary>
    /// A sorted snapshot of the cameras, filled and emptied within RenderFrame; only the first
    /// count entries mean anything.
    /// </summary>
    Camera[] cameraOrder = new Camera[8];
    ShadowMap? shadowMap;
    /// <summary>
    /// How many cameras are being drawn right now, one inside another, and so also the index of the
    /// next free draw list.
    /// </summary>
    int nesting;
    int frame;
    bool inFrame;
    /// <summary>
    /// What the last draw of the current run left bound. These hold only between BeginLitRun and
    /// the end of that run, since the sky, the particles and nested cameras bind other things.
    /// </summary>
    Material? lastMaterial;
    int lastShadowMode = -1;
    LitProgram? program;
    FrameUniforms frameUniforms;

    // The local lights of the picture being drawn (its draw list's).
    LocalLights? frameLights;
    /// <summary>
    /// Goes up once per camera drawn, not once per frame. A LitProgram whose own stamp differs
    /// holds another camera's uniforms.
    /// </summary>
    int frameStamp;

    public SceneRenderer()
    {
        // All the variants are compiled here, 2 unlit and 3 × 2 × 2 × 2 = 24 lit ones, 26 in all,
        // so no draw has to wait for a shader later.
        for (var key = 0; key < litPrograms.Length; key++)
            litPrograms[key] = new LitProgram(key);
        depth = LoadShader(ShaderSources.DepthVertex, ShaderSources.DepthFragment, "depth");
        sky = LoadShader(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky");
        skyMaterial = MakeMaterial(sky);
        skyLoc = new SkyLocations(sky);
        // The clouds come through the material's first map, which DrawMesh binds to unit 0.
        sky.Locs[(int)ShaderLocationIndex.MapAlbedo] = skyLoc.Clouds;
        // The dome is uploaded directly and not through Upload, so it is not in the meshes list:
        // SweepMeshes cannot free it, and Dispose does so by hand.
        skyDome = new GpuMesh(BuildSkyDome());
        for (var i = 0; i < lists.Length; i++)
            lists[i] = new DrawList();
        // A white spot that fades to clear at its rim, used for emitters that have no texture, or
        // whose texture cannot be had.
        var spot = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        particleTexture = Raylib.LoadTextureFromImage(spot);
        Raylib.UnloadImage(spot);
        Raylib.SetTextureFilter(particleTexture, TextureFilter.Bilinear);
        Camera.RenderRequested = RenderOnDemand;
    }

    /// <summary>Draws every enabled camera, lowest depth first, to its target. Call between BeginDrawing and the 2D pass.</summary>
    public void RenderFrame()
    {
        GpuResources.FreePending();
        // Every 600th frame, about every ten seconds at 60 frames a second. The number also goes
        // to the renderers' pose methods, so it is raised before anything is drawn.
        if (++frame % 600 == 0)
            SweepMeshes();
        // Covers the whole window, so the parts that no camera's viewport reaches come out black.
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        smoothEdges = QualitySettings.Current.SmoothEdges;
        if (!smoothEdges)
            edgeSmoothing.Free();
        var cameras = Camera.AllCameras;
        var count = cameras.Count;
        // Nothing is copied over, because the loop below fills the array anew: nine cameras turn 8
        // places into 18.
        if (cameraOrder.Length < count)
            cameraOrder = new Camera[count * 2];
        for (var i = 0; i < count; i++)
        {
            // Insertion sort by depth: stable, and the list is short.
            var camera = cameras[i];
            var j = i;
            // With depths 0, 2, 1 the last camera moves the 2 up one place and stops behind the 0.
            // Equal depths fail the strict test, so they keep their order from AllCameras.
            while (j > 0 && cameraOrder[j - 1].Depth > camera.Depth)
            {
                cameraOrder[j] = cameraOrder[j - 1];
                j--;
            }
            cameraOrder[j] = camera;
        }
        // Needs the sorted array, and must run before the first camera asks ShadowFor for its map.
        PlanSharedShadow(count);
        inFrame = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Tested again for each camera, because a callback during an earlier camera may
                // have destroyed or disabled this one. DueToRender comes last since it counts
                // frames, and a disabled camera's count should stand still.
                if (cameraOrder[i].IsAlive() && cameraOrder[i].IsActiveAndEnabled && DueToRender(cameraOrder[i]))
                    RenderCamera(cameraOrder[i]);
            }
        }
        finally
        {
            // Closes the door to RenderOnDemand even when a camera throws, and empties the
            // snapshot so it does not keep destroyed cameras in memory.
            inFrame = false;
            Array.Clear(cameraOrder, 0, count);
        }
        edgeSmoothing.Finish();
        MeshDraws.Flush();
    }

    /// <summary>Whether a camera draws this frame: one into a texture may draw only every few frames.</summary>
    static bool DueToRender(Camera camera)
    {
        if (camera.TargetTexture == null || camera.RenderInterval <= 1)
            return true;
        // With an interval of 3 the count goes 1, 2 (skipped both times), then 3, when it returns
        // to 0 and the camera draws: every third frame.
        if (++camera.FramesSinceRender < camera.RenderInterval)
            return false;
        camera.FramesSinceRender = 0;
        return true;
    }

    /// <summary>
    /// Answers Camera.RenderRequested. Outside RenderFrame, or too deep in nested pictures, the
    /// request is dropped without a word. It passes by DueToRender, so an asked-for camera draws
    /// whatever its interval.
    /// </summary>
    void RenderOnDemand(Camera camera)
    {
        if (inFrame && nesting < MaxNesting - 1)
            RenderCamera(camera);
    }

    /// <summary>
    /// Draws one camera's picture from start to end. The order matters: shadow map, lights and
    /// Collect come first, because each may use other targets or shared fields; only then are the
    /// target, matrices and uniforms of this camera set and the passes drawn.
    /// </summary>
    void RenderCamera(Camera camera)
    {
        var target = camera.TargetTexture;
        GpuRenderTarget? gpuTarget = null;
        if (target != null)
        {
            // Without a usable target the camera is skipped here, before any shared state has
            // changed, so there is nothing to put back.
            gpuTarget = GpuTextures.EnsureTarget(target);
            if (gpuTarget == null)
                return;
        }
        // Kept so that a nested picture hands Current back to the camera around it. BindReflection
        // reads Current to tell whether a mirror image is the one being drawn.
        var previous = Camera.Current;
        Camera.Current = camera;
        // The outermost camera takes list 0 and leaves nesting at 1, which is why nesting == 1
        // below means "not inside another camera".
        var list = lists[nesting++];
        try
        {
            var view = camera.WorldToCameraMatrix;
            var projection = camera.ProjectionMatrix;
            // System.Numerics works with row vectors, so a point goes through the view first and
            // the projection second, from left to right.
            var viewProjection = view * projection;
            // The inverse takes camera space back to the world, so its translation is the eye's
            // place in the world.
            Matrix4x4.Invert(view, out var cameraToWorld);
            var eye = cameraToWorld.Translation;
            var frustum = new Frustum(viewProjection);
            var alpha = Time.FixedStepAlpha;

            var sun = Light.Main;
            var quality = QualitySettings.Current;
            var shadowMode = 0;
            Matrix4x4 lightViewProjection = Matrix4x4.Identity;
            // Only an outermost camera that draws to the window gets shadows. There is one shadow
            // map field, and a nested picture that redrew it would spoil it for the camera waiting
            // around it.
            if (target == null && nesting == 1 && camera.RenderShadows && quality.Shadows && sun != null && sun.Shadows && sun.Intensity > 0f)
            {
                shadowMap = ShadowMap.Ensure(shadowMap, quality.ShadowMapSize);
                if (shadowMap.Valid)
                {
                    lightViewProjection = ShadowFor(camera, sun.Direction, eye, quality.ShadowDistance, alpha);
                    // 0 is no shadows, 1 hard and 2 soft; these numbers go into LitProgram.KeyOf.
                    // If the map is not valid the mode stays 0 and the picture is drawn without
                    // shadows.
                    shadowMode = quality.SoftShadows ? 2 : 1;
                }
            }

            // Must come before Collect, which asks these lights for each item's mask.
            list.Lights.Choose(eye, frustum);
            // Collect before this camera starts: renderers' callbacks may draw other cameras (reflections).
            // PERF: after the shadow map, whose rasterising then runs while this thread collects.
            Collect(camera, list, frustum, eye, alpha, shadowMode, quality.ShadowDistance);

            var smoothed = false;
            if (gpuTarget != null)
            {
                // An earlier picture may have left this very target bound as its mirror image.
                UnbindReflection();
                Raylib.BeginTextureMode(gpuTarget.Target);
            }
            else if (smoothEdges && nesting == 1)
            {
                // Begin tells whether it took over the drawing; the answer is kept because only
                // then does the EndTextureMode at the bottom have something to close.
                smoothed = edgeSmoothing.Begin();
            }
            var part = gpuTarget == null && camera.HasPartialViewport;
            // The scissor has to be on before Clear: clearing heeds the scissor but not the
            // viewport, so it would otherwise wipe the other player's view.
            if (part)
                BeginViewport(camera.Viewport);
            Clear(camera);
            // This camera is only a form to fill: BeginMode3D is wanted for its other work, such
            // as turning depth testing on, and both of its matrices are replaced just below.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            // The scissor only cuts pixels off; the viewport is what fits the whole picture into
            // the rectangle.
            if (part)
                SetViewport(camera.Viewport);
            Rlgl.SetMatrixProjection(Convert.ToRaylib(projection));
            Rlgl.SetMatrixModelView(Convert.ToRaylib(view));
            Rlgl.EnableBackfaceCulling();
            // InvertCulling swaps the side that is dropped, and SetFrameUniforms passes the same
            // flag to the shaders as InvertFacing, so the two must change together.
            Rlgl.SetCullFace(RenderSettings.InvertCulling ? CullOpenGlBack : CullOpenGlFront);

            // Fills fields that nested cameras fill too, so it may only run once Collect, the one
            // place where nesting happens, is over.
            SetFrameUniforms(eye, sun, shadowMode, lightViewProjection, quality, RenderSettings.Fog && camera.RenderFog);
            frameLights = list.Lights;
            BeginLitRun();
            // Items go in the order they were collected, so sub-meshes and neighbours that share a
            // material follow one another and DrawOne can skip the binding. Flushes fall after
            // items 16, 32 and so on.
            for (var i = 0; i < list.OpaqueCount; i++)
            {
                DrawOne(in list.Opaque[i]);
                if (i % FlushEvery == FlushEvery - 1)
                    MeshDraws.Flush();
            }
            MeshDraws.End();
            // PERF: the sky goes after the opaque surfaces: a software rasteriser then shades only the sky that shows.
            if (camera.ClearFlags == CameraClearFlags.Skybox)
                DrawSky(camera, eye, sun);
            // Transparent surfaces and particles come last and write no depth: the finished opaque
            // depth hides them, but they do not hide each other.
            DrawTransparent(list);
            DrawParticles(camera, view, eye, alpha, RenderSettings.Fog && camera.RenderFog);

            Raylib.EndMode3D();
            if (part)
                EndViewport();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullOpenGlBack);
            // One call closes either kind of texture drawing, the camera's own target or the one
            // edge smoothing began.
            if (gpuTarget != null || smoothed)
                Raylib.EndTextureMode();
        }
        finally
        {
            // In a finally block so that a throwing callback cannot leave a level taken, a list
            // full or the wrong camera current.
            list.Clear();
            nesting--;
            Camera.Current = previous;
        }
    }

    // A camera that draws into part of the window (one of two players' views): the clear and the
    // drawing are kept inside it. Pixels of the frame buffer, whose origin is at the bottom left.
    static (int X, int Y, int Width, int Height) ViewportPixels(Rect viewport)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        // Edges are rounded, not sizes, so neighbouring views meet without a gap or overlap. In a
        // window 1001 pixels wide, the halves meet at Round(500.5) = 500, giving widths of 500 and
        // 501.
        var left = (int)MathF.Round(viewport.X * width);
        var top = (int)MathF.Round(viewport.Y * height);
        var right = (int)MathF.Round(viewport.Right * width);
        var bottom = (int)MathF.Round(viewport.Bottom * height);
        // The viewport counts from the top and OpenGL from the bottom, hence height - bottom: the
        // top half of 720 rows runs from 0 to 360 and becomes y = 360, height 360. Sizes are kept
        // to at least one pixel.
        return (left, height - bottom, Math.Max(1, right - left), Math.Max(1, bottom - top));
    }

    static void BeginViewport(Rect viewport)
    {
        var (x, y, width, height) = ViewportPixels(viewport);
        // What Raylib still has queued belongs to the whole window, so it is drawn before the
        // scissor could cut it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
    }

    static void SetViewport(Rect viewport)
    {
        var (x, y, width, height) = ViewportPixels(viewport);
        Rlgl.Viewport(x, y, width, height);
    }

    static void EndViewport()
    {
        // The reverse of BeginViewport: first draw what is queued for this view, then give the
        // whole window back to whatever is drawn next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The shadow mode a renderer is drawn in: none when it takes no shadows or its box lies wholly
    /// beyond their reach, where they have faded out (its program then need not read the map).
    /// </summary>
    static int ShadowModeOf(MeshRenderer renderer, in Bounds bounds, Vector3 eye, int frameShadowMode, float reach) =>
        frameShadowMode > 0 && renderer.ReceiveShadows && bounds.DistanceTo(eye) < reach ? frameShadowMode : 0;

    /// <summary>
    /// Fills the list with each sub-mesh this camera can see. The cheap tests (active, layer, has a
    /// material, has vertices) come before the box test, and the upload comes after it, so unseen
    /// meshes are not sent to the GPU here.
    /// </summary>
    void Collect(Camera camera, DrawList list, in Frustum frustum, Vector3 eye, float alpha, int frameShadowMode, float shadowReach)
    {
        var renderers = MeshRenderer.Active;
        var mask = camera.CullingMask;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // The mask has a bit per layer: a renderer on layer 3 is drawn only if bit 3, value 8,
            // is set.
            if (!renderer.IsActiveAndEnabled || (mask & (1 << renderer.GameObject.Layer)) == 0 || renderer.Materials.Length == 0)
                continue;
            var mesh = renderer.DrawnMesh;
            if (mesh == null || mesh.Vertices.Length == 0)
                continue;
            // The box and the model matrix come from one call, so the test and the drawing use the
            // same pose.
            var bounds = renderer.RenderBoundsOf(frame, alpha, mesh, out var model);
            if (!frustum.Intersects(bounds))
                continue;
            // Runs only for renderers in view, so a mirror nobody sees costs no extra picture, and
            // before the materials are read, so textures it sets count in this picture. A nested
            // camera fills another list, which leaves this one untouched.
            renderer.GameObject.GetComponent<IWillRenderObject>()?.OnWillRenderObject(camera);
            var gpu = Upload(mesh);
            if (gpu == null || !gpu.Valid)
                continue;
            // Measured to the middle of the box, once for all sub-meshes; DrawTransparent sorts by
            // it.
            var distance = Vector3.Distance(eye, bounds.Center);
            var shadowMode = ShadowModeOf(renderer, bounds, eye, frameShadowMode, shadowReach);
            var lightMask = list.Lights.Count > 0 ? list.Lights.MaskFor(bounds) : 0;
            for (var s = 0; s < gpu.SubMeshCount; s++)
            {
                // With fewer materials than sub-meshes the last one serves for the rest: three
                // sub-meshes and two materials use 0, 1, 1. A null entry leaves its sub-mesh
                // undrawn.
                var material = renderer.Materials[Math.Min(s, renderer.Materials.Length - 1)];
                if (material == null)
                    continue;
                var item = new DrawItem { Renderer = renderer, Mesh = gpu, SubMesh = s, Material = material, Model = model, Distance = distance, ShadowMode = shadowMode, LightMask = lightMask };
                if (material.Transparent)
                    Add(ref list.Transparent, ref list.TransparentCount, item);
                else
                    Add(ref list.Opaque, ref list.OpaqueCount, item);
            }
        }
    }

    /// <summary>
    /// The array is taken by reference, because growing it makes a new one that the list must then
    /// hold.
    /// </summary>
    static void Add(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    /// <summary>
    /// Finds or makes the GPU copy of a mesh, which is remembered on the mesh itself. Collect and
    /// RenderShadowMap both call it, so a mesh seen by several passes is uploaded once and then
    /// only brought up to date.
    /// </summary>
    GpuMesh? Upload(Mesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh existing)
        {
            if (existing.TryUpdate(mesh))
                return existing;
            // The copy could not take the change and is replaced. Its entry in meshes stays behind
            // until SweepMeshes or Dispose meets it, and Free is then called on it again.
            existing.Free();
            mesh.GpuHandle = null;
        }
        var gpu = new GpuMesh(mesh);
        mesh.GpuHandle = gpu;
        meshes.Add((new WeakReference<Mesh>(mesh), gpu));
        return gpu;
    }

    void SweepMeshes()
    {
        // Meshes nobody holds any more leave their GPU copies behind; free those now and then.
        for (var i = meshes.Count - 1; i >= 0; i--)
        {
            var (reference, gpu) = meshes[i];
            // An entry is dead when its mesh has been collected, or when the mesh has since been
            // given a newer copy by Upload.
            if (!reference.TryGetTarget(out var mesh) || mesh.GpuHandle != gpu)
            {
                gpu.Free();
                meshes.RemoveAt(i);
            }
        }
    }

    static void Clear(Camera camera)
    {
        // Any flag not named here clears nothing, so the camera draws over what is already there,
        // depth included.
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(Convert.ToRaylib(RenderSettings.SkyHorizonColor));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(Convert.ToRaylib(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                // glClear honours the colour mask: with it off, only depth is cleared.
                Rlgl.DrawRenderBatchActive();
                // Queued draws go out first, since they would lose their colour under this mask.
                // The mask is put back at once for the draws that follow.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    void DrawSky(Camera camera, Vector3 eye, Light? sun)
    {
        // The dome moves with the eye, so its size does not change where a colour appears. Twenty
        // times the near distance is held between 1 and half the far distance: near 0.1 gives 2,
        // and near 0.01 gives 0.2, raised to 1.
        var radius = Math.Clamp(camera.NearClipPlane * 20f, 1f, camera.EffectiveFarClipPlane * 0.5f);
        Raylib.SetShaderValue(sky, skyLoc.Top, Convert.ToVector3(RenderSettings.SkyTopColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLoc.Horizon, Convert.ToVector3(RenderSettings.SkyHorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLoc.Ground, Convert.ToVector3(RenderSettings.SkyGroundColor), ShaderUniformDataType.Vec3);
        // Without a sun the direction points straight down, so the shader gets a proper unit
        // vector, and the colour is black, so it adds no light. SetFrameUniforms does the same.
        Raylib.SetShaderValue(sky, skyLoc.SunDirection, sun?.Direction ?? -Vector3.UnitY, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLoc.SunColor, sun != null ? Convert.ToVector3(sun.Color) * sun.Intensity : Vector3.Zero, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLoc.SunGlow, RenderSettings.SunGlow, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sky, skyLoc.FogColor, Convert.ToVector3(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLoc.FogAmount, RenderSettings.Fog ? 1f : 0f, ShaderUniformDataType.Float);
        // With no cloud picture, or one that cannot be had, this stays the default texture with id
        // 0, and the cover below becomes 0.
        var clouds = RenderSettings.Clouds is { } picture && GpuTextures.TryGet(picture, out var cloudTexture, out _) ? cloudTexture : default;
        Raylib.SetShaderValue(sky, skyLoc.CloudCover, clouds.Id != 0 ? Math.Clamp(RenderSettings.CloudCover, 0f, 1f) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sky, skyLoc.CloudColor, Convert.ToVector3(RenderSettings.CloudColor), ShaderUniformDataType.Vec3);
        var drift = RenderSettings.CloudDrift * Time.GameTime;
        // Only the fraction of the drift is sent: 12.3 becomes 0.3 and -0.25 becomes 0.75. A
        // repeating picture looks the same, and the shader keeps its precision however long the
        // game runs.
        Raylib.SetShaderValue(sky, skyLoc.CloudOffset, new Vector2(drift.X - MathF.Floor(drift.X), drift.Y - MathF.Floor(drift.Y)), ShaderUniformDataType.Vec2);
        skyMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = clouds;
        // The sky leaves no depth behind, so transparent surfaces and particles can still be drawn
        // in front of it. Culling is off because the dome is seen from inside.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Scaled first and moved second; the other way round, the eye's position would be scaled
        // too.
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        foreach (var part in skyDome.Parts(0))
            Raylib.DrawMesh(part, skyMaterial, Convert.ToRaylib(model));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Gathers the values for one camera. Nothing is sent to a shader here except the bound shadow
    /// map: Use sends the rest to each program the camera really needs.
    /// </summary>
    void SetFrameUniforms(Vector3 eye, Light? sun, int shadowMode, in Matrix4x4 lightViewProjection, QualityLevel quality, bool fog)
    {
        var shadowed = shadowMode > 0 && shadowMap != null;
        // The side of one shadow texel in world units: a half side of 50 on a map of 2048 gives
        // 100 / 2048, about 0.049. ShadowFor has set shadowRadius for this camera already.
        var texelWorld = shadowed ? 2f * shadowRadius / shadowMap!.Size : 0f;
        // Fog is turned off by a density of 0. Shadows begin to fade at three quarters of their
        // reach, so a distance of 80 fades from 60 to 80. The normal offset is one and a half
        // texels, and so grows with a wider shared map.
        frameUniforms = new FrameUniforms
        {
            SunDirection = sun?.Direction ?? -Vector3.UnitY,
            SunColor = sun != null ? Convert.ToVector3(sun.Color) * sun.Intensity : Vector3.Zero,
            Ambient = Convert.ToVector3(RenderSettings.AmbientColor),
            ViewPosition = eye,
            FogColor = Convert.ToVector3(RenderSettings.FogColor),
            SkyTop = Convert.ToVector3(RenderSettings.SkyTopColor),
            SkyHorizon = Convert.ToVector3(RenderSettings.SkyHorizonColor),
            SkyGround = Convert.ToVector3(RenderSettings.SkyGroundColor),
            FogDensity = fog ? MathF.Max(0f, RenderSettings.FogDensity) : 0f,
            InvertFacing = RenderSettings.InvertCulling ? 1 : 0,
            ShadowStrength = sun?.ShadowStrength ?? 0f,
            LightViewProjection = Convert.ToRaylib(lightViewProjection),
            ShadowTexel = shadowed ? 1f / shadowMap!.Size : 0f,
            ShadowNormalOffset = texelWorld * 1.5f,
            ShadowFadeStart = quality.ShadowDistance * 0.75f,
            ShadowDistance = quality.ShadowDistance,
        };
        // This one step makes the uniforms of every program out of date.
        frameStamp++;
        if (shadowed)
        {
            // Stays bound for the whole camera. Slot 0 is made active again because the texture
            // calls elsewhere expect it.
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(shadowMap!.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>Starts a run of lit draws: the first draw binds its program and material.</summary>
    void BeginLitRun()
    {
        // Forgetting all three makes the first item of the run bind everything, whatever was drawn
        // in between.
        lastMaterial = null;
        lastShadowMode = -1;
        program = null;
        MeshDraws.Begin();
    }

    /// <summary>Binds <paramref name="next"/> for the draws that follow, with this camera's frame uniforms.</summary>
    void Use(LitProgram next)
    {
        program = next;
        // Binding comes before the stamp test, since a program with current uniforms must still be
        // made the active one.
        MeshDraws.Use(next.Shader);
        if (next.FrameStamp == frameStamp)
            return;
        // A program starts at -1 while the stamp is at least 1 by now, so its first use sends
        // everything.
        next.FrameStamp = frameStamp;
        var shader = next.Shader;
        var loc = next.Locations;
        ref readonly var u = ref frameUniforms;
        Raylib.SetShaderValue(shader, loc.SunDirection, u.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.SunColor, u.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.Ambient, u.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.ViewPosition, u.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.FogColor, u.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.FogDensity, u.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.InvertFacing, u.InvertFacing, ShaderUniformDataType.Int);
        // Lights, sky colours and shadow values go only to variants that use them, which saves
        // calls on the plain ones.
        if (next.Lit)
            frameLights?.Upload(loc.LocalCount, loc.LocalPosition, loc.LocalColor, loc.LocalAxis);
        if (next.Glossy)
        {
            Raylib.SetShaderValue(shader, loc.SkyTop, u.SkyTop, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.SkyHorizon, u.SkyHorizon, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.SkyGround, u.SkyGround, ShaderUniformDataType.Vec3);
        }
        if (!next.Shadowed)
            return;
        Raylib.SetShaderValue(shader, loc.ShadowStrength, u.ShadowStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(shader, loc.LightViewProjection, u.LightViewProjection);
        Raylib.SetShaderValue(shader, loc.ShadowTexel, u.ShadowTexel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.ShadowNormalOffset, u.ShadowNormalOffset, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.ShadowFadeStart, u.ShadowFadeStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.ShadowDistance, u.ShadowDistance, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Draws one item and binds only what differs from the item before. It relies on BeginLitRun
    /// having started the run and leaves culling on.
    /// </summary>
    void DrawOne(in DrawItem item)
    {
        var material = item.Material;
        var shadowMode = item.ShadowMode;
        // The shadow mode counts as well as the material, because two renderers with one material
        // may lie on either side of the shadows' reach and need different programs.
        if (!ReferenceEquals(material, lastMaterial) || shadowMode != lastShadowMode)
        {
            lastShadowMode = shadowMode;
            var unlit = material.Shading == MaterialShading.Unlit;
            Texture2D texture = default;
            // Asks for more than a set texture: one that cannot be had yet picks the plain
            // variant.
            var textured = material.MainTexture is { } main && GpuTextures.TryGet(main, out texture, out _);
            // This also binds the mirror image or clears its slot, so it runs before the program
            // is chosen. Unlit materials skip it, as their key takes no mirror.
            var mirror = !unlit && BindReflection(material);
            var next = litPrograms[LitProgram.KeyOf(unlit, textured, shadowMode, mirror, !unlit && material.ClearCoat > 0f)];
            if (!ReferenceEquals(next, program))
            {
                Use(next);
                // Uniforms belong to a program, so a new one needs the material's values even if
                // the material is the same. If only the shadow mode changed and the program did
                // not, as with unlit materials, nothing is sent again.
                lastMaterial = null;
            }
            if (!ReferenceEquals(material, lastMaterial))
            {
                lastMaterial = material;
                var shader = next.Shader;
                var loc = next.Locations;
                if (textured)
                {
                    Rlgl.ActiveTextureSlot(0);
                    Rlgl.EnableTexture(texture.Id);
                    var scale = material.TextureScale;
                    var offset = material.TextureOffset;
                    Raylib.SetShaderValue(shader, loc.TexTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
                }
                var color = material.Color;
                // An opaque material is sent with alpha 1, whatever its colour says.
                var diffuse = new Vector4(color.Rf, color.Gf, color.Bf, material.Transparent ? color.Af : 1f);
                // Rlgl.SetUniform writes to whichever program is bound, unlike SetShaderValue,
                // which is told the shader; it relies on Use having bound this one.
                Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
                Raylib.SetShaderValue(shader, loc.Opaque, material.Transparent ? 0 : 1, ShaderUniformDataType.Int);
                Raylib.SetShaderValue(shader, loc.Emission, Convert.ToVector3(material.EmissionColor), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, loc.Specular, Math.Clamp(material.Specular, 0f, 1f), ShaderUniformDataType.Float);
                if (next.Glossy)
                    Raylib.SetShaderValue(shader, loc.ClearCoat, Math.Clamp(material.ClearCoat, 0f, 1f), ShaderUniformDataType.Float);
            }
        }
        // The lights that reach an item depend on its place and not its material, so the mask is
        // sent for each item, even when nothing was rebound. The first item of a run always sets
        // program, which is why it cannot be null here.
        if (program!.Lit && frameLights is { Count: > 0 })
        {
            var lightMask = item.LightMask;
            Rlgl.SetUniform(program.Locations.LocalMask, &lightMask, (int)ShaderUniformDataType.Int, 1);
        }
        if (material.DoubleSided)
            Rlgl.DisableBackfaceCulling();
        var model = Convert.ToRaylib(item.Model);
        MeshDraws.Draw(item.Mesh.Parts(item.SubMesh), model);
        if (material.DoubleSided)
            Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Binds a material's mirror image, if it has one that is not the picture being drawn right now; false (and none bound) otherwise.</summary>
    bool BindReflection(Material material)
    {
        // A surface is not given its own picture while that picture is being drawn; it falls back
        // to the variant without a mirror.
        if (material.GetTexture(ReflectionTextureName) is RenderTexture mirror && !ReferenceEquals(mirror, Camera.Current?.TargetTexture)
            && GpuTextures.TryGet(mirror, out var texture, out _))
        {
            Rlgl.ActiveTextureSlot(ReflectionTextureSlot);
            Rlgl.EnableTexture(texture.Id);
            Rlgl.ActiveTextureSlot(0);
            return true;
        }
        UnbindReflection();
        return false;
    }

    /// <summary>
    /// Leaves no mirror image bound: one still bound while a camera draws into that very texture
    /// makes the driver treat every draw as a feedback loop (several times slower under Mesa).
    /// </summary>
    static void UnbindReflection()
    {
        Rlgl.ActiveTextureSlot(ReflectionTextureSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Draws the transparent items back to front through an index array, so the large items
    /// themselves are not moved.
    /// </summary>
    void DrawTransparent(DrawList list)
    {
        var count = list.TransparentCount;
        if (count == 0)
            return;
        if (list.Keys.Length < count)
        {
            list.Keys = new float[count * 2];
            list.Order = new int[count * 2];
        }
        for (var i = 0; i < count; i++)
        {
            // Farthest first; the queue offset breaks ties (and can force an order between layers): higher draws later.
            list.Keys[i] = -list.Transparent[i].Distance + list.Transparent[i].Material.RenderQueueOffset * 1e-3f;
            list.Order[i] = i;
        }
        // Sorting upwards puts the farthest first: distances 10 and 4 give keys -10 and -4. At
        // equal distance 10, an offset of 1 gives -9.999 and so draws after offset 0. Equal keys
        // come in no fixed order, as Array.Sort is not stable.
        Array.Sort(list.Keys, list.Order, 0, count);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginLitRun();
        // Matches the blend mode set on entry, so the mode is touched only when an item asks for
        // another.
        var blend = MaterialBlend.Alpha;
        for (var k = 0; k < count; k++)
        {
            ref var item = ref list.Transparent[list.Order[k]];
            if (item.Material.Blend != blend)
            {
                blend = item.Material.Blend;
                Rlgl.SetBlendMode(blend == MaterialBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
                // Changing the blend mode makes Raylib draw its own queue, which can bind its own
                // shader and buffers, so this run's are bound again.
                MeshDraws.Rebind();
            }
            DrawOne(in item);
        }
        MeshDraws.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws each particle as a square that faces the viewer, through Raylib's batch and not
    /// MeshDraws. Particles are not sorted: they go emitter by emitter in the emitters' order.
    /// </summary>
    void DrawParticles(Camera camera, in Matrix4x4 view, Vector3 eye, float alpha, bool fogged)
    {
        var emitters = ParticleEmitter.Active;
        if (emitters.Count == 0)
            return;
        // The first two columns of the view matrix are the screen's right and up directions in
        // world space, so squares built from them lie flat to the screen.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        var mask = camera.CullingMask;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // All alpha emitters go first and the additive ones after, so the blend mode is set at
        // most once per pass; a pass with no emitter to draw sets none.
        for (var pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? MaterialBlend.Alpha : MaterialBlend.Additive;
            var begun = false;
            for (var e = 0; e < emitters.Count; e++)
            {
                var emitter = emitters[e];
                if (emitter.Blend != blend || emitter.ParticleCount == 0 || !emitter.IsActiveAndEnabled || (mask & (1 << emitter.GameObject.Layer)) == 0)
                    continue;
                if (!begun)
                {
                    Raylib.BeginBlendMode(blend == MaterialBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
                    begun = true;
                }
                var texture = particleTexture;
                if (emitter.Texture is { } custom && GpuTextures.TryGet(custom, out var uploaded, out _))
                    texture = uploaded;
                var local = emitter.SimulationSpace == ParticleSpace.Local;
                // Local particles move with the emitter, at its pose for this moment between fixed
                // steps. Only the centre goes through the matrix: the emitter's scale does not
                // change the size of the squares.
                var matrix = local ? RenderPose.Matrix(emitter.Transform, alpha) : Matrix4x4.Identity;
                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                foreach (ref readonly var p in emitter.Particles)
                {
                    emitter.Evaluate(in p, out var color, out var size);
                    var center = local ? Vector3.Transform(p.Position, matrix) : p.Position;
                    var fog = fogged ? RenderSettings.FogFactor(Vector3.Distance(center, eye)) : 1f;
                    // A factor of 1 is clear air and 0 is full fog. Additive particles fade to
                    // black, which adds nothing, since fading to the fog's colour would make
                    // distant ones glow. Alpha is the same at both ends and so stays as it was.
                    if (blend == MaterialBlend.Additive)
                        color = Color.Black.WithAlpha(color.Af).Lerp(color, fog);
                    else
                        color = RenderSettings.FogColor.WithAlpha(color.Af).Lerp(color, fog);
                    var half = size * 0.5f;
                    // A fixed spin per particle hides the square look of many overlapping spots.
                    var angle = p.Spin * MathF.Tau;
                    var (sin, cos) = MathF.SinCos(angle);
                    // Turns both half sides together in the screen's plane. A Spin of 0.25 is a
                    // quarter turn: a becomes up and b becomes minus right, each times half.
                    var a = (right * cos + up * sin) * half;
                    var b = (up * cos - right * sin) * half;
                    // Makes room for four corners before the first is given, so that a full batch
                    // is drawn between squares and not within one.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                    Quad(center, a, b);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            if (begun)
                Raylib.EndBlendMode();
        }
        // The last squares are still queued, so they are drawn before culling and depth writes
        // come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Gives the corners as top left, bottom left, bottom right, top right, with the picture's v
    /// running downwards. Here a is half the width and b half the height; the winding does not
    /// matter, as the caller has culling off.
    /// </summary>
    static void Quad(Vector3 c, Vector3 a, Vector3 b)
    {
        Rlgl.TexCoord2f(0f, 0f);
        Vertex(c - a + b);
        Rlgl.TexCoord2f(0f, 1f);
        Vertex(c - a - b);
        Rlgl.TexCoord2f(1f, 1f);
        Vertex(c + a - b);
        Rlgl.TexCoord2f(1f, 0f);
        Vertex(c + a + b);
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    // ---- the shadow map of views that share the window -------------------------------------------

    // PERF: two players' views of one race (two cameras, each on part of the window) look at much
    // the same ground most of the time: while the squares their shadow maps would cover lie within
    // a square's half side of their middle, one map up to twice as wide covers both and is drawn
    // once a frame. Each view is half the window, so half the map's detail shows as much as a
    // whole window's map does.
    const float ShareSpread = 1f;
    /// <summary>
    /// The plan for one frame: PlanSharedShadow decides and sets the square, and the first view to
    /// come through ShadowFor draws the map, keeps its matrix and sets sharedDrawn.
    /// </summary>
    bool shareShadows;
    bool sharedDrawn;
    Vector3 sharedCenter;
    float sharedRadius;
    Matrix4x4 sharedLightViewProjection;

    // The square the shadow map covers this frame (for the uniforms' texel size).
    float shadowRadius;

    static Vector3 Forward(Camera camera)
    {
        // In view space the camera looks along minus Z, so the third column points backwards and
        // is turned round.
        var view = camera.WorldToCameraMatrix;
        return Vector3.Normalize(new Vector3(-view.M13, -view.M23, -view.M33));
    }

    /// <summary>
    /// Used by both loops of PlanSharedShadow, so the middle and the spread are taken over the same
    /// cameras.
    /// </summary>
    static bool SharesWindow(Camera camera) =>
        camera.IsAlive() && camera.IsActiveAndEnabled && camera.HasPartialViewport && camera.RenderShadows;

    /// <summary>Before the frame's cameras draw: whether the views that share the window can share one shadow map, and its square.</summary>
    void PlanSharedShadow(int count)
    {
        // Reset before the early returns, so each of them leaves every view to draw its own map.
        shareShadows = false;
        sharedDrawn = false;
        var quality = QualitySettings.Current;
        if (!quality.Shadows)
            return;
        var distance = quality.ShadowDistance;
        var sum = Vector3.Zero;
        var views = 0;
        for (var i = 0; i < count; i++)
        {
            var camera = cameraOrder[i];
            if (!SharesWindow(camera))
                continue;
            Matrix4x4.Invert(camera.WorldToCameraMatrix, out var cameraToWorld);
            // The centre of the square this view would use by itself; the average of these becomes
            // the middle of the shared one.
            sum += ShadowMap.Center(cameraToWorld.Translation, Forward(camera), distance);
            views++;
        }
        if (views < 2)
            return;
        var middle = sum / views;
        var spread = 0f;
        for (var i = 0; i < count; i++)
        {
            var camera = cameraOrder[i];
            if (!SharesWindow(camera))
                continue;
            Matrix4x4.Invert(camera.WorldToCameraMatrix, out var cameraToWorld);
            spread = MathF.Max(spread, Vector3.Distance(middle, ShadowMap.Center(cameraToWorld.Translation, Forward(camera), distance)));
        }
        var radius = ShadowMap.Radius(distance);
        // With a half side of 50, centres 60 apart lie 30 from their middle and are shared;
        // centres 120 apart lie 60 away and are not, because the map would get too coarse.
        if (spread > radius * ShareSpread)
            return;
        shareShadows = true;
        sharedCenter = middle;
        // A square of half side radius whose centre is at most spread away fits inside this one:
        // 50 and 30 give 80. It is at most twice the usual half side.
        sharedRadius = radius + spread;
    }

    /// <summary>The shadow map for <paramref name="camera"/>: drawn for it, or the one it shares with the other views of the window.</summary>
    Matrix4x4 ShadowFor(Camera camera, Vector3 sunDirection, Vector3 eye, float distance, float alpha)
    {
        // Only called once the map is known to be valid. Both paths set shadowRadius, which
        // SetFrameUniforms needs for the texel size, and the returned matrix must be the one the
        // map was drawn with.
        var map = shadowMap!;
        if (!shareShadows || !camera.HasPartialViewport)
        {
            shadowRadius = ShadowMap.Radius(distance);
            return RenderShadowMap(map, camera, ShadowMap.LightMatrix(eye, Forward(camera), sunDirection, distance, map.Size), alpha);
        }
        shadowRadius = sharedRadius;
        // The first view of the frame pays for the map and the later ones reuse it with the same
        // matrix.
        if (!sharedDrawn)
        {
            sharedLightViewProjection = RenderShadowMap(map, camera, ShadowMap.LightMatrix(sharedCenter, sharedRadius, sunDirection, map.Size), alpha);
            sharedDrawn = true;
        }
        return sharedLightViewProjection;
    }

    /// <summary>
    /// Draws the depth of all shadow casters as seen from the sun into the map. It opens and closes
    /// its own texture target, so it must run before the camera begins its own.
    /// </summary>
    Matrix4x4 RenderShadowMap(ShadowMap map, Camera camera, Matrix4x4 lightViewProjection, float alpha)
    {
        var frustum = new Frustum(lightViewProjection);
        var mask = camera.CullingMask;

        Raylib.BeginTextureMode(map.Target);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // The light's matrix already holds view and projection together, so it goes in as the
        // projection and the model-view stays the identity.
        Rlgl.SetMatrixProjection(Convert.ToRaylib(lightViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // PERF: a closed shape goes in by its faces toward the sun alone, which are the ones nearest to it
        // anyway (the faces away from it cost the driver as much and never show). Double-sided
        // materials, the thin props, go in by both sides. The normal offset handles acne.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RenderSettings.InvertCulling ? CullOpenGlBack : CullOpenGlFront);
        // Mirrors the culling state just set, so that Cull can tell when a change is needed.
        var culling = true;
        MeshDraws.Begin(depth);
        var renderers = MeshRenderer.Active;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.CastShadows || !renderer.IsActiveAndEnabled || (mask & (1 << renderer.GameObject.Layer)) == 0 || renderer.Materials.Length == 0)
                continue;
            // A renderer may name a mesh to throw its shadow. Its materials are then not asked:
            // all parts are drawn, by one side, even if the visible surface is transparent.
            var stand = renderer.ShadowMesh;
            var mesh = stand ?? renderer.DrawnMesh;
            if (mesh == null || mesh.Vertices.Length == 0)
                continue;
            var model = renderer.RenderMatrixOf(frame, alpha);
            // Tested against the light's box and not the camera's view, since something out of
            // sight can still throw a shadow into it.
            if (!frustum.Intersects(mesh.Bounds.Transformed(model)))
                continue;
            var gpu = Upload(mesh);
            if (gpu == null || !gpu.Valid)
                continue;
            var rlModel = Convert.ToRaylib(model);
            if (stand != null)
            {
                Cull(true, ref culling);
                for (var s = 0; s < gpu.SubMeshCount; s++)
                    MeshDraws.Draw(gpu.Parts(s), rlModel);
                continue;
            }
            // PERF: every draw costs a software rasteriser dearly; a mesh whose parts all throw shadows goes in at once.
            if (gpu.Whole is { } whole && AllOpaque(renderer.Materials, gpu.SubMeshCount, out var doubleSided))
            {
                // Drawn in one piece, the parts cannot be culled apart, so a single double-sided
                // material makes the whole mesh go in by both sides.
                Cull(!doubleSided, ref culling);
                MeshDraws.Draw(whole, rlModel);
                continue;
            }
            // Reached when the mesh has no single piece or some part throws no shadow; those with
            // a transparent or missing material are left out here.
            for (var s = 0; s < gpu.SubMeshCount; s++)
            {
                var material = renderer.Materials[Math.Min(s, renderer.Materials.Length - 1)];
                if (material == null || material.Transparent)
                    continue;
                Cull(!material.DoubleSided, ref culling);
                MeshDraws.Draw(gpu.Parts(s), rlModel);
            }
        }
        MeshDraws.End();
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullOpenGlBack);
        Raylib.EndTextureMode();
        return lightViewProjection;
    }

    static void Cull(bool on, ref bool culling)
    {
        if (on == culling)
            return;
        culling = on;
        if (on)
            Rlgl.EnableBackfaceCulling();
        else
            Rlgl.DisableBackfaceCulling();
    }

    /// <summary>True when every sub-mesh has an opaque material; <paramref name="doubleSided"/> tells whether any of them is double-sided.</summary>
    static bool AllOpaque(Material[] materials, int subMeshes, out bool doubleSided)
    {
        doubleSided = false;
        for (var s = 0; s < subMeshes; s++)
        {
            var material = materials[Math.Min(s, materials.Length - 1)];
            // A missing material counts as not opaque, which sends the mesh to the loop that can
            // skip that part. The doubleSided answer is then incomplete, so it is only good with a
            // result of true.
            if (material == null || material.Transparent)
                return false;
            doubleSided |= material.DoubleSided;
        }
        return true;
    }

    static Shader LoadShader(string vertex, string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib falls back to its default shader when compiling fails, and that one passes as
        // valid, so its id is checked as well.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile (see the log above).");
        return shader;
    }

    static RlMaterial MakeMaterial(Shader shader)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    /// <summary>The sky's dome: rings of latitude, crowded round the horizon where the sky's colours change fastest.</summary>
    static Mesh BuildSkyDome()
    {
        float[] elevations = [-90f, -40f, -15f, -6f, -2.5f, -0.8f, 0f, 0.8f, 2f, 3.5f, 5.5f, 8f, 11f, 15f, 20f, 27f, 36f, 48f, 62f, 76f, 90f];
        const int segments = 32;
        // Each ring has 33 points for 32 segments: the last repeats the first after a full turn,
        // so the last quad needs no wrap-around. The 21 rings make 693 points.
        var vertices = new Vector3[elevations.Length * (segments + 1)];
        for (var ring = 0; ring < elevations.Length; ring++)
        {
            // Points lie on a ball of radius 1, which DrawSky scales.
            var (sinE, cosE) = MathF.SinCos(elevations[ring] * MathF.PI / 180f);
            for (var k = 0; k <= segments; k++)
            {
                var (sinA, cosA) = MathF.SinCos(k * MathF.Tau / segments);
                vertices[ring * (segments + 1) + k] = new Vector3(cosE * cosA, sinE, cosE * sinA);
            }
        }
        var triangles = new List<int>();
        for (var ring = 0; ring + 1 < elevations.Length; ring++)
        {
            for (var k = 0; k < segments; k++)
            {
                // a is a point on this ring and b the one above it, 33 further on, so the first
                // quad gives (0, 33, 34) and (0, 34, 1). At the poles one triangle of each quad
                // has no area and draws nothing.
                var a = ring * (segments + 1) + k;
                var b = a + segments + 1;
                triangles.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }
        var dome = new Mesh("Sky") { Vertices = vertices };
        dome.SetTriangles([.. triangles], 0);
        return dome;
    }

    /// <summary>
    /// Takes the static hook away first, so no camera can ask a renderer that is being taken apart,
    /// then frees the GPU objects.
    /// </summary>
    public void Dispose()
    {
        Camera.RenderRequested = null;
        // Assets outlive the window: leave none pointing at GPU memory that is about to go.
        foreach (var (reference, gpu) in meshes)
        {
            gpu.Free();
            // The handle is cleared only if it still names this copy; a mesh with a newer copy is
            // cleared when that copy's own entry comes up.
            if (reference.TryGetTarget(out var mesh) && mesh.GpuHandle == gpu)
                mesh.GpuHandle = null;
        }
        meshes.Clear();
        GpuTextures.FreeAll();
        GpuResources.FreePending();
        skyDome.Free();
        shadowMap?.Free();
        edgeSmoothing.Dispose();
        Raylib.UnloadTexture(particleTexture);
        foreach (var lit in litPrograms)
            Raylib.UnloadShader(lit.Shader);
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(sky);
    }

    /// <summary>The frame's values every lit program needs, kept to hand them to each program the frame binds.</summary>
    struct FrameUniforms
    {
        /// <summary>
        /// Filled by SetFrameUniforms and read by Use. ShadowTexel is a step in texture
        /// coordinates, 1 / size, while ShadowNormalOffset is a length in the world.
        /// </summary>
        public Vector3 SunDirection, SunColor, Ambient, ViewPosition, FogColor, SkyTop, SkyHorizon, SkyGround;
        public float FogDensity, ShadowStrength, ShadowTexel, ShadowNormalOffset, ShadowFadeStart, ShadowDistance;
        public int InvertFacing;
        public Matrix4x4 LightViewProjection;
    }

    /// <summary>One variant of the lit program (see <see cref="ShaderSources.Lit"/>), with its uniform locations.</summary>
    sealed class LitProgram
    {
        /// <summary>Unlit plain and textured, then lit: 3 shadow modes × mirror or not × coat or not × plain or textured.</summary>
        public const int Count = 2 + 3 * 2 * 2 * 2;

        public readonly Shader Shader;
        public readonly LitLocations Locations;
        /// <summary>
        /// Shadowed, Glossy and Lit tell Use and DrawOne which uniforms this variant needs.
        /// </summary>
        public readonly bool Shadowed;
        public readonly bool Glossy;

        /// <summary>Whether it lights (the unlit variants take no sun and no local lights).</summary>
        public readonly bool Lit;

        /// <summary>The frame whose uniforms the program holds.</summary>
        public int FrameStamp = -1;

        public LitProgram(int key)
        {
            // Takes apart the key that KeyOf makes. For key 17: odd, so textured; rest = 15 / 2 =
            // 7, so coat (7 is odd), mirror (3 is odd) and shadow mode 7 / 4 = 1. Any change here
            // must be made in KeyOf too.
            var unlit = key < 2;
            var textured = key % 2 == 1;
            var rest = unlit ? 0 : (key - 2) / 2;
            var glossy = rest % 2 == 1;
            var reflective = rest / 2 % 2 == 1;
            var shadows = rest / 4;
            var (vertex, fragment) = ShaderSources.Lit(unlit, textured, shadows, reflective, glossy);
            Shader = LoadShader(vertex, fragment, $"lit ({(unlit ? "unlit" : $"shadows {shadows}")}{(reflective ? ", mirror" : "")}{(glossy ? ", coat" : "")}{(textured ? ", textured" : "")})");
            Locations = new LitLocations(Shader);
            Shadowed = shadows > 0;
            Glossy = glossy;
            Lit = !unlit;
            // Which unit a sampler reads is remembered by the program, so setting it once here is
            // enough.
            Raylib.SetShaderValue(Shader, Locations.ShadowMap, ShadowTextureSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, Locations.ReflectionTex, ReflectionTextureSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, Shader.Locs[(int)ShaderLocationIndex.MapAlbedo], 0, ShaderUniformDataType.Int);
        }

        /// <summary>
        /// Unlit uses keys 0 and 1 and ignores the other choices. The largest is 2 + ((2 × 2 + 1) ×
        /// 2 + 1) × 2 + 1 = 25, the last place in an array of Count; the clamp keeps odd shadow
        /// modes inside it.
        /// </summary>
        public static int KeyOf(bool unlit, bool textured, int shadows, bool reflective, bool glossy) =>
            unlit ? (textured ? 1 : 0) : 2 + (((Math.Clamp(shadows, 0, 2) * 2 + (reflective ? 1 : 0)) * 2 + (glossy ? 1 : 0)) * 2) + (textured ? 1 : 0);
    }

    /// <summary>
    /// A uniform that a variant does not have gets location -1, and OpenGL ignores writes to that.
    /// This lets DrawOne send emission and specular without asking which variant is bound.
    /// </summary>
    sealed class LitLocations
    {
        public readonly int ShadowMap, Emission, SunDirection, SunColor, Ambient, ViewPosition, FogColor, FogDensity, Specular,
            InvertFacing, ShadowStrength, ShadowTexel, ShadowFadeStart, ShadowDistance, LightViewProjection, TexTransform, ShadowNormalOffset,
            ReflectionTex, ClearCoat, SkyTop, SkyHorizon, SkyGround, Opaque, LocalCount, LocalMask, LocalPosition, LocalColor, LocalAxis;

        public LitLocations(Shader s)
        {
            // The names must match the shader source letter for letter, and some differ from their
            // fields, such as lightVP and specularStrength. A wrong name gives -1 and the value is
            // then silently lost.
            ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
            Emission = Raylib.GetShaderLocation(s, "emission");
            LocalCount = Raylib.GetShaderLocation(s, "localCount");
            LocalMask = Raylib.GetShaderLocation(s, "localMask");
            LocalPosition = Raylib.GetShaderLocation(s, "localPosition");
            LocalColor = Raylib.GetShaderLocation(s, "localColor");
            LocalAxis = Raylib.GetShaderLocation(s, "localAxis");
            SunDirection = Raylib.GetShaderLocation(s, "sunDirection");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            Ambient = Raylib.GetShaderLocation(s, "ambientColor");
            ViewPosition = Raylib.GetShaderLocation(s, "viewPosition");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogDensity = Raylib.GetShaderLocation(s, "fogDensity");
            Specular = Raylib.GetShaderLocation(s, "specularStrength");
            InvertFacing = Raylib.GetShaderLocation(s, "invertFacing");
            ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
            ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
            ShadowFadeStart = Raylib.GetShaderLocation(s, "shadowFadeStart");
            ShadowDistance = Raylib.GetShaderLocation(s, "shadowDistance");
            LightViewProjection = Raylib.GetShaderLocation(s, "lightVP");
            TexTransform = Raylib.GetShaderLocation(s, "texTransform");
            ShadowNormalOffset = Raylib.GetShaderLocation(s, "shadowNormalOffset");
            ReflectionTex = Raylib.GetShaderLocation(s, "reflectionTex");
            ClearCoat = Raylib.GetShaderLocation(s, "clearCoat");
            Opaque = Raylib.GetShaderLocation(s, "opaque");
            SkyTop = Raylib.GetShaderLocation(s, "skyTop");
            SkyHorizon = Raylib.GetShaderLocation(s, "skyHorizon");
            SkyGround = Raylib.GetShaderLocation(s, "skyGround");
        }
    }

    /// <summary>
    /// The same lookup for the single sky shader. Clouds is not set by value: the constructor of
    /// SceneRenderer puts it in the shader's table as its first map.
    /// </summary>
    sealed class SkyLocations
    {
        public readonly int Top, Horizon, Ground, SunDirection, SunColor, SunGlow, FogColor, FogAmount, Clouds, CloudCover, CloudColor, CloudOffset;

        public SkyLocations(Shader s)
        {
            Top = Raylib.GetShaderLocation(s, "topColor");
            Horizon = Raylib.GetShaderLocation(s, "horizonColor");
            Ground = Raylib.GetShaderLocation(s, "groundColor");
            SunDirection = Raylib.GetShaderLocation(s, "sunDirection");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            SunGlow = Raylib.GetShaderLocation(s, "sunGlow");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogAmount = Raylib.GetShaderLocation(s, "fogAmount");
            Clouds = Raylib.GetShaderLocation(s, "clouds");
            CloudCover = Raylib.GetShaderLocation(s, "cloudCover");
            CloudColor = Raylib.GetShaderLocation(s, "cloudColor");
            CloudOffset = Raylib.GetShaderLocation(s, "cloudOffset");
        }
    }
}
