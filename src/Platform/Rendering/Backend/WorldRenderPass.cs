using System.Numerics;
using BattleSim.Platform.Services;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// Draws the active scene for every enabled camera: sky, shadow map from the sun, opaque batches, particles,
/// lines and transparent batches. One instanced draw call per mesh × material.
/// </summary>
internal sealed unsafe class WorldRenderPass : ISplitRenderPass
{
    /// <summary>Texels along each side of the sun's depth map (about 7 cm each at the default shadow distance).</summary>
    public const int ShadowMapSize = 1024;

    private static readonly int ShadowSlot = (int)MaterialMapIndex.Normal;

    private readonly GpuCache cache = new();
    private readonly ShadowCasterMerger merger = new();
    // One merger per camera: a camera's chunks are drawn after the next camera has filled its own.
    private readonly List<OpaqueMerger> mergers = new() { new OpaqueMerger() };
    private OpaqueMerger opaqueMerger;

    // Set while preparing a camera before the last: the cameras after it cull the same batches again.
    private bool copyInstances;

    // Set when the frame's submit runs beside the game: the merged parts are then built at the prepare.
    private bool fillAhead;
    private readonly List<InstanceBatch> unmerged = new();
    private static readonly Material PlainMaterial = new("merged", Color.White);
    private readonly Dictionary<(Mesh, Material, bool, bool), InstanceBatch> staticBatches = new();
    private readonly Dictionary<(Mesh, Material), InstanceBatch> dynamicBatches = new();
    private readonly List<InstanceBatch> opaque = new();
    private readonly List<InstanceBatch> transparent = new();
    private readonly List<InstanceBatch> dynamicList = new();
    private readonly List<Camera> cameras = new();

    // The frame's draws in order, each holding what it needs, so they run after the game has moved on.
    private readonly List<Action> submits = new();

    /// <summary>Renderers per slice of the parallel collection, and the fewest worth splitting.</summary>
    private const int CollectSliceSize = 256;
    private const int ParallelCollectFrom = 4096;

    private Matrix4x4[] prepared = Array.Empty<Matrix4x4>();
    private Vector4[] preparedSpheres = Array.Empty<Vector4>();
    private InstanceBatch?[] preparedBatches = Array.Empty<InstanceBatch?>();
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> prepareSlices;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> placeSlices;
    private readonly List<InstanceBatch> batchList = new();
    private IReadOnlyList<MeshRenderer>? collecting;
    private bool collectLowDetail;
    private int collectKinds;
    private int collectMissed;

    // Per slice and batch: instances found (then the slot the slice writes next), and their largest radius.
    private int[] tallies = Array.Empty<int>();
    private float[] tallyRadius = Array.Empty<float>();

    private readonly LitProgram[] programs = new LitProgram[4];

    // Unshadowed and shadowed, for the parts merged on the CPU.
    private readonly LitProgram[] mergedPrograms = new LitProgram[2];
    private RlMaterial mergedMaterial;
    private Shader depth;
    private Shader sky;
    private RlMaterial litMaterial;
    private RlMaterial depthMaterial;
    private uint shadowFbo;
    private uint shadowDepth;
    private bool shadowsAvailable;
    private int frame;
    private bool shadowedFrame;
    private bool shadowMapValid;
    private Matrix4x4 lightVP = Matrix4x4.Identity;

    private int locSkyInv, locSkySize, locSkyTop, locSkyHorizon, locSkyGround;

    public WorldRenderPass()
    {
        prepareSlices = PrepareSlices;
        placeSlices = PlaceSlices;
        opaqueMerger = mergers[0];
    }

    public int Order => 0;

    public WorldDrawMode Mode { get; set; } = WorldDrawMode.Instanced;

    public void Load()
    {
        for (var i = 0; i < programs.Length; i++)
        {
            programs[i] = new LitProgram(textured: (i & 1) != 0, shadowed: (i & 2) != 0, ShadowSlot);
        }

        for (var i = 0; i < mergedPrograms.Length; i++)
        {
            mergedPrograms[i] = new LitProgram(textured: false, shadowed: i == 1, ShadowSlot, merged: true);
        }

        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depth, "instanceTransform");
        locSkyInv = Raylib.GetShaderLocation(sky, "invViewProj");
        locSkySize = Raylib.GetShaderLocation(sky, "screenSize");
        locSkyTop = Raylib.GetShaderLocation(sky, "skyTop");
        locSkyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        locSkyGround = Raylib.GetShaderLocation(sky, "skyGround");

        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = programs[0].Shader;
        mergedMaterial = Raylib.LoadMaterialDefault();
        mergedMaterial.Shader = mergedPrograms[0].Shader;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;

        merger.Load();
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowDepth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        shadowsAvailable = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!shadowsAvailable)
        {
            Log.Warning("The shadow map framebuffer is incomplete on this GPU; drawing without shadows.");
        }

        litMaterial.Maps[ShadowSlot].Texture = new Texture2D { Id = shadowsAvailable ? shadowDepth : Rlgl.GetTextureIdDefault(), Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 };
        mergedMaterial.Maps[ShadowSlot].Texture = litMaterial.Maps[ShadowSlot].Texture;
    }

    public void Unload()
    {
        cache.Clear();
        merger.Unload();
        foreach (var m in mergers)
        {
            m.Unload();
        }
        staticBatches.Clear();
        batchList.Clear();
        dynamicBatches.Clear();
        if (shadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(shadowFbo);
            Rlgl.UnloadTexture(shadowDepth);
            shadowFbo = 0;
        }

        // Materials own only their map arrays here; the shaders are unloaded on their own.
        Raylib.MemFree(litMaterial.Maps);
        Raylib.MemFree(depthMaterial.Maps);
        Raylib.MemFree(mergedMaterial.Maps);
        foreach (var p in programs.Concat(mergedPrograms))
        {
            p.Unload();
        }

        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(sky);
    }

    public void Draw(RenderContext context)
    {
        Prepare(context);
        Submit();
    }

    /// <summary>
    /// Collects, culls and merges the scene, builds its effects and uploads what is new; the shadow map is
    /// drawn here too, to its own target. What goes to the frame's picture waits for <see cref="Submit"/>.
    /// </summary>
    public bool Prepare(RenderContext context)
    {
        submits.Clear();
        fillAhead = context.BesideTheGame;
        frame++;
        RenderStats.BeginFrame();
        cache.BeginFrame(frame);
        var rs = context.Scene?.FindSystem<RenderSystem>();
        cameras.Clear();
        if (rs != null)
        {
            cameras.AddRange(rs.Cameras);
        }

        if (cameras.Count == 0)
        {
            return true;
        }

        // Stable: equal depths keep creation order.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = c;
        }

        var env = rs!.Environment;
        if (Mode == WorldDrawMode.Instanced)
        {
            var c0 = Hosting.FramePhases.Start();
            CollectRenderers(rs);
            Hosting.FramePhases.Stop("  world: collect", c0);
        }

        var light = rs.MainLight;
        var main = rs.MainCamera ?? cameras[0];
        var drawShadows = Mode == WorldDrawMode.Instanced && shadowsAvailable && light is { Shadows: true } && RenderSettings.ShadowsEnabledIn(env);
        if (drawShadows && (!shadowMapValid || frame % RenderSettings.ShadowInterval == 0))
        {
            // The map keeps the light matrix it was drawn with, so a map from the last frame still lines up.
            var s0 = Hosting.FramePhases.Start();
            lightVP = DrawShadowMap(light!, main, env);
            Hosting.FramePhases.Stop("  world: shadow map", s0);
            shadowMapValid = true;
        }

        shadowMapValid &= drawShadows;

        for (var ci = 0; ci < cameras.Count; ci++)
        {
            if (mergers.Count <= ci)
            {
                mergers.Add(new OpaqueMerger());
            }

            opaqueMerger = mergers[ci];
            copyInstances = ci < cameras.Count - 1;
            DrawCamera(cameras[ci], rs, env, light, drawShadows, lightVP);
        }

        copyInstances = false;

        // The old one-by-one drawing reads the renderers as it draws.
        return Mode != WorldDrawMode.Immediate;
    }

    public void Submit()
    {
        var t = Hosting.FramePhases.Start();
        foreach (var draw in submits)
        {
            draw();
        }

        submits.Clear();
        Hosting.FramePhases.Stop("  world: submit", t);
    }

    /// <summary>The batches as the last collection left them.</summary>
    internal IEnumerable<InstanceBatch> CollectedBatches => staticBatches.Values;

    /// <summary>Fills the batches from the scene's renderers; <paramref name="oneByOne"/> takes the plain path whatever the crowd.</summary>
    internal void CollectRenderers(RenderSystem rs, bool oneByOne = false)
    {
        foreach (var b in staticBatches.Values)
        {
            b.Clear();
        }

        var list = rs.Renderers;
        if (Hosting.FramePhases.Enabled)
        {
            Hosting.FramePhases.Add("   collect: renderers (count)", list.Count);
        }
        var readPass = RenderSettings.FastPaths;
        if (readPass)
        {
            Objects.Transform.BeginReadPass();
        }

        try
        {
            if (!oneByOne && RenderSettings.FastPaths && list.Count >= ParallelCollectFrom)
            {
                CollectInParallel(list);
            }
            else
            {
                CollectOneByOne(list);
            }
        }
        finally
        {
            if (readPass)
            {
                Objects.Transform.EndReadPass();
            }
        }

        opaque.Clear();
        transparent.Clear();
        foreach (var b in staticBatches.Values)
        {
            if (b.Count == 0)
            {
                continue;
            }

            (b.Material.Transparent || b.Material.Additive ? transparent : opaque).Add(b);
        }

        // Small parts first, the ground last: hidden ground pixels then fail the depth test instead of shading.
        opaque.Sort(static (a, b) => a.MaxRadius.CompareTo(b.MaxRadius));
    }

    /// <summary>What a renderer's batch is keyed by this frame; false when it draws nothing.</summary>
    private static bool KeyOf(MeshRenderer r, bool lowDetail, out (Mesh Mesh, Material Material, bool Casts, bool Detail) key)
    {
        var mesh = r.Mesh;
        if (lowDetail && mesh != null)
        {
            mesh = PrimitiveMeshes.LowDetailOf(mesh) ?? mesh;
        }

        var mat = r.Material;
        if (mesh == null || mat == null)
        {
            key = default;
            return false;
        }

        key = (mesh, mat, r.CastShadows && mat.CastShadows && !mat.Transparent && !mat.Additive, r.Detail);
        return true;
    }

    /// <summary>The renderer's last batch when it still fits its key and is one of this pass's: reads only, so any thread may ask.</summary>
    private InstanceBatch? Cached(MeshRenderer r, in (Mesh Mesh, Material Material, bool Casts, bool Detail) key) =>
        r.BatchCache is InstanceBatch b && b.Mesh == key.Mesh && b.Material == key.Material && b.CastsShadows == key.Casts && b.Detail == key.Detail
            && (uint)b.CollectId < (uint)batchList.Count && ReferenceEquals(batchList[b.CollectId], b) ? b : null;

    /// <summary>
    /// The renderer's batch when it is still the one it had; null otherwise, with <paramref name="draws"/>
    /// telling whether it draws at all.
    /// </summary>
    private InstanceBatch? CachedBatchOf(MeshRenderer r, bool lowDetail, out bool draws)
    {
        draws = KeyOf(r, lowDetail, out var key);
        return draws ? Cached(r, key) : null;
    }

    /// <summary>The batch of a renderer this frame, or null when it draws nothing.</summary>
    private InstanceBatch? BatchOf(MeshRenderer r, bool lowDetail)
    {
        if (!KeyOf(r, lowDetail, out var key))
        {
            return null;
        }

        if (Cached(r, key) is { } cached)
        {
            return cached;
        }

        if (!staticBatches.TryGetValue(key, out var batch))
        {
            batch = new InstanceBatch(key.Mesh, key.Material, key.Casts, key.Detail) { CollectId = batchList.Count };
            staticBatches[key] = batch;
            batchList.Add(batch);
        }

        r.BatchCache = batch;
        return batch;
    }

    /// <summary>
    /// A big crowd's world matrices are built on the physics workers, in slices of the renderer list; the
    /// batches are then filled in list order on this thread, so the draw order is the same as one by one.
    /// Reading a transform only fills its cache (two threads refreshing one parent write the same values),
    /// and nothing moves while the frame draws. The workers wake together and go back to sleep at once,
    /// which the general thread pool, waking its threads one after another, does not manage in a frame.
    /// </summary>
    private void CollectInParallel(IReadOnlyList<MeshRenderer> list)
    {
        var n = list.Count;
        if (prepared.Length < n)
        {
            prepared = new Matrix4x4[n + (n / 2)];
            preparedSpheres = new Vector4[prepared.Length];
            preparedBatches = new InstanceBatch?[prepared.Length];
        }

        // Renderers whose batch is the one they had last frame (nearly all) are done entirely on the
        // workers; the rest find or make their batch here, one by one, since that may add a batch.
        var slices = (n + CollectSliceSize - 1) / CollectSliceSize;
        var kinds = batchList.Count;
        if (tallies.Length < slices * kinds)
        {
            tallies = new int[slices * kinds * 2];
            tallyRadius = new float[tallies.Length];
        }

        Array.Clear(tallies, 0, slices * kinds);
        Array.Clear(tallyRadius, 0, slices * kinds);
        collecting = list;
        collectLowDetail = RenderSettings.LowDetail;
        collectKinds = kinds;
        collectMissed = 0;
        var q0 = Hosting.FramePhases.Start();
        try
        {
            Jitter2.Parallelization.Parallel.ForBatch(0, slices, slices, prepareSlices, execute: true);
            Hosting.FramePhases.Stop("   collect: parallel", q0);
            q0 = Hosting.FramePhases.Start();
            if (collectMissed == 0)
            {
                // Every batch makes room for all its instances; each slice then writes its own stretch of
                // them, and stretches follow in slice order, so a batch still lists its parts in list order.
                for (var k = 0; k < kinds; k++)
                {
                    var total = 0;
                    var radius = 0f;
                    for (var sl = 0; sl < slices; sl++)
                    {
                        total += tallies[(sl * kinds) + k];
                        radius = MathF.Max(radius, tallyRadius[(sl * kinds) + k]);
                    }

                    if (total == 0)
                    {
                        continue;
                    }

                    var slot = batchList[k].Reserve(total, radius);
                    for (var sl = 0; sl < slices; sl++)
                    {
                        var c = tallies[(sl * kinds) + k];
                        tallies[(sl * kinds) + k] = slot;
                        slot += c;
                    }
                }

                Jitter2.Parallelization.Parallel.ForBatch(0, slices, slices, placeSlices, execute: true);
            }
        }
        finally
        {
            // Idle, they would spin against the rasteriser's threads for the rest of the frame.
            Hosting.Workers.RestUnlessAwake();
            collecting = null;
        }

        if (collectMissed > 0)
        {
            FillInOrder(list, n);
        }

        Hosting.FramePhases.Stop("   collect: fill", q0);
    }

    /// <summary>Some renderers changed batch (or need a new one): those are found here, and all are added in list order.</summary>
    private void FillInOrder(IReadOnlyList<MeshRenderer> list, int n)
    {
        var lowDetail = RenderSettings.LowDetail;
        for (var i = 0; i < n; i++)
        {
            if (preparedBatches[i] == null && BatchOf(list[i], lowDetail) is { } batch)
            {
                var r = list[i];
                preparedBatches[i] = batch;
                InstanceBatch.Prepare(r.Transform.LocalToWorldMatrix, r.Tint, batch.BoundsCenter, batch.BoundsRadius, out prepared[i], out preparedSpheres[i]);
            }
        }

        for (var i = 0; i < n; i++)
        {
            preparedBatches[i]?.AddPrepared(prepared[i], preparedSpheres[i]);
            preparedBatches[i] = null;
        }
    }

    private void PrepareSlices(Jitter2.Parallelization.Parallel.Batch b)
    {
        for (var sl = b.Start; sl < b.End; sl++)
        {
            PrepareSlice(sl);
        }
    }

    private void PrepareSlice(int slice)
    {
        var list = collecting!;
        var lowDetail = collectLowDetail;
        var row = slice * collectKinds;
        var end = Math.Min(list.Count, (slice + 1) * CollectSliceSize);
        var misses = 0;
        for (var i = slice * CollectSliceSize; i < end; i++)
        {
            var r = list[i];
            var batch = CachedBatchOf(r, lowDetail, out var draws);
            preparedBatches[i] = batch;
            if (batch != null)
            {
                InstanceBatch.Prepare(r.Transform.LocalToWorldMatrix, r.Tint, batch.BoundsCenter, batch.BoundsRadius, out prepared[i], out preparedSpheres[i]);
                var at = row + batch.CollectId;
                tallies[at]++;
                tallyRadius[at] = MathF.Max(tallyRadius[at], preparedSpheres[i].W);
            }
            else if (draws)
            {
                misses++;
            }
        }

        if (misses > 0)
        {
            Interlocked.Add(ref collectMissed, misses);
        }
    }

    private void PlaceSlices(Jitter2.Parallelization.Parallel.Batch b)
    {
        for (var sl = b.Start; sl < b.End; sl++)
        {
            var row = sl * collectKinds;
            var end = Math.Min(collecting!.Count, (sl + 1) * CollectSliceSize);
            for (var i = sl * CollectSliceSize; i < end; i++)
            {
                if (preparedBatches[i] is { } batch)
                {
                    batch.Place(tallies[row + batch.CollectId]++, prepared[i], preparedSpheres[i]);
                    preparedBatches[i] = null;
                }
            }
        }
    }

    private void CollectOneByOne(IReadOnlyList<MeshRenderer> list)
    {
        var lowDetail = RenderSettings.LowDetail;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            BatchOf(r, lowDetail)?.Add(r.Transform.LocalToWorldMatrix, r.Tint);
        }
    }

    private Matrix4x4 DrawShadowMap(Light light, Camera cam, RenderEnvironment env)
    {
        var (view, proj) = ShadowMath.LightMatrices(light.Direction, cam, env.ShadowDistance, ShadowMapSize);
        var target = new RenderTexture2D
        {
            Id = shadowFbo,
            Texture = new Texture2D { Id = 0, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 },
            Depth = new Texture2D { Id = shadowDepth, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 },
        };
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Span<Plane> planes = stackalloc Plane[6];
        InstanceBatch.FrustumPlanes(view * proj, planes);
        // Both sides of every caster: double-sided parts shadow too, and back faces keep acne off lit fronts.
        Rlgl.DisableBackfaceCulling();
        merger.Begin();
        // Parts too small to see from the camera cast no shadow worth drawing either.
        var shadowCut = LodFor(cam) with { Ratio = 0f };
        foreach (var b in opaque)
        {
            // Shadows are soft at the map's resolution: coarse stand-ins cast the same shapes for less.
            if (!b.CastsShadows || !cache.TryGetShape(PrimitiveMeshes.LowDetailOf(b.Mesh) ?? b.Mesh, out var positions, out var indices))
            {
                continue;
            }

            b.Cull(planes, shadowCut);
            var visible = b.Visible;
            for (var i = 0; i < b.VisibleCount; i++)
            {
                merger.Add(positions, indices, visible[i]);
            }
        }

        merger.Flush();
        Rlgl.EnableBackfaceCulling();
        RenderStats.ShadowDrawCalls = merger.Draws;
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        // Back to the frame's own target (the post-processing picture when that is on).
        PostProcessPass.ResumeSceneTarget();
        RenderStats.ShadowsDrawn = true;
        return view * proj;
    }

    private void DrawCamera(Camera cam, RenderSystem rs, RenderEnvironment env, Light? light, bool shadows, Matrix4x4 lightVP)
    {
        var view = cam.GpuViewMatrix;
        var proj = cam.GpuProjectionMatrix;
        var clearFlags = cam.ClearFlags;
        var clear = clearFlags == CameraClearFlags.Sky ? ToRl(env.SkyHorizonColor) : ToRl(cam.BackgroundColor);
        submits.Add(() =>
        {
            if (clearFlags is CameraClearFlags.Sky or CameraClearFlags.SolidColor)
            {
                Raylib.ClearBackground(clear);
            }

            // Begin 3D for its state (depth test, matrix stack); then our own matrices replace its camera.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        });

        if (Mode == WorldDrawMode.Immediate)
        {
            submits.Add(() => ImmediateDrawer.DrawRenderers(rs.Renderers));
        }
        else
        {
            shadowedFrame = shadows;
            var frameUniforms = FrameUniformsFor(cam, env, light, shadows, lightVP);
            submits.Add(() =>
            {
                foreach (var p in programs)
                {
                    p.SetFrame(frameUniforms);
                }

                foreach (var p in mergedPrograms)
                {
                    p.SetFrame(frameUniforms);
                }
            });

            Span<Plane> planes = stackalloc Plane[6];
            InstanceBatch.FrustumPlanes(view * proj, planes);
            var cut = LodFor(cam);
            var sphereCut = RenderSettings.FastPaths ? cut with { Ratio = cut.Ratio * SphereLowDetailPixels / LowDetailPixels } : cut;
            var o0 = Hosting.FramePhases.Start();
            var merge = RenderSettings.FastPaths;
            opaqueMerger.Begin();
            unmerged.Clear();
            foreach (var b in opaque)
            {
                var low = PrimitiveMeshes.LowDetailOf(b.Mesh);
                var far = PrimitiveMeshes.FarDetailOf(b.Mesh);
                b.Cull(planes, low == null ? cut with { Ratio = 0f } : far == null ? cut with { FarRatio = 0f } : ReferenceEquals(b.Mesh, PrimitiveMeshes.Sphere) ? sphereCut : cut);
                if (merge && OpaqueMerger.Accepts(b.Material) && cache.TryGetShape(b.Mesh, out var positions, out var indices))
                {
                    opaqueMerger.Add(positions, indices, b.Visible, b.VisibleCount, b.Material.Color);
                    MergeDistant(b, low, b.Distant, b.DistantCount);
                    MergeDistant(b, far, b.Farthest, b.FarthestCount);
                    continue;
                }

                unmerged.Add(b);
            }

            // The merged parts first: the big surfaces drawn after them shade only what they leave uncovered.
            if (merge)
            {
                var program = mergedPrograms[shadowedFrame ? 1 : 0];
                var size = PostProcessPass.TargetSize ?? (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                var screen = new OpaqueMerger.Screen(view * proj, size.Width, size.Height, OpaqueMerger.SamplesAtPixelCentres);
                var (eye, forward, orthographic) = (cam.Transform.Position, cam.Transform.Forward, cam.Orthographic);
                var merger = opaqueMerger;

                // Built now when the game runs on during the submit (or a later camera culls the same batches
                // again); else built while drawing, the first chunks handed on while the workers build the rest.
                var ahead = fillAhead || copyInstances;
                if (ahead)
                {
                    merger.Fill(view, eye, forward, orthographic, screen);
                    RenderStats.DrawCalls += merger.Draws;
                    RenderStats.MergedTriangles += merger.Triangles;
                }

                submits.Add(() =>
                {
                    program.SetMaterial(PlainMaterial);
                    mergedMaterial.Shader = program.Shader;
                    if (ahead)
                    {
                        merger.DrawBuilt(mergedMaterial);
                        return;
                    }

                    merger.Draw(mergedMaterial, view, eye, forward, orthographic, screen);
                    RenderStats.DrawCalls += merger.Draws;
                    RenderStats.MergedTriangles += merger.Triangles;
                });
            }

            foreach (var b in unmerged)
            {
                DrawBatch(b, culled: true);
                DrawDistant(b, PrimitiveMeshes.LowDetailOf(b.Mesh), b.Distant, b.DistantCount);
                DrawDistant(b, PrimitiveMeshes.FarDetailOf(b.Mesh), b.Farthest, b.FarthestCount);
            }

            Hosting.FramePhases.Stop("  world: opaque", o0);
            if (merge)
            {
                // The rasteriser can fill the opaque world while the rest of the frame is put together.
                submits.Add(static () =>
                {
                    Rlgl.DrawRenderBatchActive();
                    Hosting.GlFlush.Flush();
                });
            }

            o0 = Hosting.FramePhases.Start();

            BuildDynamicBatches(cam, rs);
            foreach (var b in dynamicList)
            {
                if (!IsBlended(b.Material))
                {
                    DrawBatch(b);
                }
            }

            if (cam.ClearFlags == CameraClearFlags.Sky)
            {
                DrawSky(view * proj, env);
            }

            submits.Add(static () => Rlgl.DisableDepthMask());
            foreach (var b in transparent)
            {
                b.Cull(planes);
                DrawBatch(b, culled: true);
            }

            foreach (var b in dynamicList)
            {
                if (IsBlended(b.Material))
                {
                    DrawBatch(b);
                }
            }

            submits.Add(static () => Rlgl.EnableDepthMask());
            Hosting.FramePhases.Stop("  world: rest", o0);
        }

        if (Mode == WorldDrawMode.Immediate && cam.ClearFlags == CameraClearFlags.Sky)
        {
            DrawSky(view * proj, env);
        }

        submits.Add(static () => Raylib.EndMode3D());
    }

    private static bool IsBlended(Material m) => m.Transparent || m.Additive;

    /// <summary>Parts whose bounds span fewer than this many pixels in radius get the low-detail mesh.</summary>
    public const float LowDetailPixels = 9f;

    /// <summary>
    /// Where spheres switch to their low-detail mesh: sooner than other shapes, since a head or a helmet
    /// costs a sphere's two dozen triangles while a box costs six, and its outline stays round enough.
    /// </summary>
    public const float SphereLowDetailPixels = 12f;

    /// <summary>Parts whose bounds span fewer than this many pixels in radius get the coarsest mesh.</summary>
    public const float FarDetailPixels = 5f;

    /// <summary>Parts whose bounds span fewer than this many pixels in radius are not drawn at all.</summary>
    public const float TinyPixels = 2.5f;

    /// <summary>Detail parts (<see cref="MeshRenderer.Detail"/>) whose bounds span fewer than this many pixels in radius are not drawn.</summary>
    public const float DetailPixels = 5f;

    private static InstanceBatch.LodCut LodFor(Camera cam)
    {
        var halfHeightPixels = MathF.Max(1f, cam.PixelHeight * 0.5f);
        if (cam.Orthographic)
        {
            return new InstanceBatch.LodCut(cam.Transform.Position, LowDetailPixels * cam.OrthographicSize / halfHeightPixels, true);
        }

        var tan = MathF.Tan(cam.FieldOfView * Objects.Rotations.Deg2Rad * 0.5f);
        var tiny = RenderSettings.FastPaths ? TinyPixels * tan / halfHeightPixels : 0f;
        var detail = RenderSettings.FastPaths ? DetailPixels * tan / halfHeightPixels : 0f;
        var far = RenderSettings.FastPaths ? FarDetailPixels * tan / halfHeightPixels : 0f;
        return new InstanceBatch.LodCut(cam.Transform.Position, LowDetailPixels * tan / halfHeightPixels, false, tiny, detail, far);
    }

    private static LitProgram.FrameUniforms FrameUniformsFor(Camera cam, RenderEnvironment env, Light? light, bool shadows, Matrix4x4 lightVP)
    {
        var dir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lc = light != null ? light.Color * light.Intensity : Color.Black;
        var bias = 0.0012f * MathF.Max(1f, env.ShadowDistance / 70f);
        return new LitProgram.FrameUniforms(
            lightVP,
            dir,
            Rgb(lc),
            Rgb(env.AmbientColor),
            cam.Transform.Position,
            new Vector4(cam.Transform.Forward, cam.Orthographic ? 1f : 0f),
            new Vector4(env.FogStart, env.FogEnd, env.FogEnabled ? 1f : 0f, 0f),
            Rgb(env.FogColor),
            new Vector4(shadows ? 1f : 0f, Math.Clamp(env.ShadowStrength, 0f, 1f), 1f / ShadowMapSize, bias));
    }

    /// <summary>A batch's far instances in a coarser mesh, when it has one.</summary>
    private void DrawDistant(InstanceBatch b, Mesh? coarse, Matrix4x4[] instances, int count)
    {
        if (coarse != null && count > 0 && cache.TryGetMesh(coarse, b.Material.MainTexture == null, out var gpu))
        {
            DrawInstances(b.Material, gpu, instances, count);
        }
    }

    /// <summary>The same far instances handed to the opaque merger instead.</summary>
    private void MergeDistant(InstanceBatch b, Mesh? coarse, Matrix4x4[] instances, int count)
    {
        if (coarse != null && count > 0 && cache.TryGetShape(coarse, out var positions, out var indices))
        {
            opaqueMerger.Add(positions, indices, instances, count, b.Material.Color);
        }
    }

    private void DrawBatch(InstanceBatch b, bool culled = false)
    {
        var count = culled ? b.VisibleCount : b.Count;
        if (count == 0 || !cache.TryGetMesh(b.Mesh, b.Material.MainTexture == null, out var gpu))
        {
            return;
        }

        DrawInstances(b.Material, gpu, culled ? b.Visible : b.Data, count);
    }

    /// <summary>Queues one instanced draw; the material is read now, so the draw holds this frame's look.</summary>
    private void DrawInstances(Material m, Raylib_cs.Mesh gpu, Matrix4x4[] instances, int count)
    {
        var program = programs[(m.MainTexture != null ? 1 : 0) | (shadowedFrame && !m.Unlit ? 2 : 0)];
        var look = new LitProgram.MaterialUniforms(m);
        var texture = cache.GetTexture(m.MainTexture);
        var color = ToRl(m.Color);
        var blend = IsBlended(m) ? m.Additive ? BlendMode.Additive : BlendMode.Alpha : (BlendMode?)null;
        var doubleSided = m.DoubleSided;
        if (copyInstances)
        {
            instances = instances.AsSpan(0, count).ToArray();
        }

        submits.Add(() =>
        {
            program.SetMaterial(look);
            litMaterial.Shader = program.Shader;
            litMaterial.Maps[(int)MaterialMapIndex.Diffuse].Texture = texture;
            litMaterial.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
            if (blend is { } mode)
            {
                Raylib.BeginBlendMode(mode);
            }

            if (doubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }

            fixed (Matrix4x4* p = instances)
            {
                Raylib.DrawMeshInstanced(gpu, litMaterial, p, count);
            }

            if (doubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }

            if (blend != null)
            {
                Raylib.EndBlendMode();
            }
        });

        RenderStats.DrawCalls++;
        RenderStats.Instances += count;
    }

    /// <summary>Particles and lines face the camera, so their instances are built per camera.</summary>
    private void BuildDynamicBatches(Camera cam, RenderSystem rs)
    {
        foreach (var b in dynamicBatches.Values)
        {
            b.Clear();
        }

        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var camPos = cam.Transform.Position;

        foreach (var ps in rs.Particles)
        {
            if (ps.ParticleCount == 0)
            {
                continue;
            }

            var mesh = ps.RenderMode == ParticleRenderMode.Mesh && ps.ParticleMesh != null ? ps.ParticleMesh : PrimitiveMeshes.Quad;
            var batch = Dynamic(mesh, ps.EffectiveMaterial);
            var billboard = ps.RenderMode == ParticleRenderMode.Billboard || ps.ParticleMesh == null;
            foreach (ref readonly var p in ps.Live)
            {
                var t = p.Age / p.Lifetime;
                var size = ps.SizeAt(p, t);
                var color = ps.ColorAt(p, t);
                Matrix4x4 world;
                if (billboard)
                {
                    var a = p.Rotation * Objects.Rotations.Deg2Rad;
                    var (s, c) = MathF.SinCos(a);
                    var r = ((right * c) + (up * s)) * size;
                    var u = ((up * c) - (right * s)) * size;
                    world = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, fwd.X, fwd.Y, fwd.Z, 0, p.Position.X, p.Position.Y, p.Position.Z, 1);
                }
                else
                {
                    var q = Quaternion.CreateFromAxisAngle(p.SpinAxis, p.Rotation * Objects.Rotations.Deg2Rad);
                    world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p.Position);
                }

                batch.Add(world, color);
            }
        }

        foreach (var line in rs.Lines)
        {
            var (a, b) = line.WorldPoints;
            var d = b - a;
            if (d.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var mid = (a + b) * 0.5f;
            var toCam = camPos - mid;
            var side = Vector3.Cross(d, toCam);
            if (side.LengthSquared() < 1e-10f)
            {
                side = Vector3.Cross(d, up);
            }

            side = Vector3.Normalize(side) * line.Width;
            var n = Vector3.Normalize(Vector3.Cross(side, d));
            var world = new Matrix4x4(side.X, side.Y, side.Z, 0, d.X, d.Y, d.Z, 0, n.X, n.Y, n.Z, 0, mid.X, mid.Y, mid.Z, 1);
            Dynamic(PrimitiveMeshes.Quad, line.EffectiveMaterial).Add(world, line.Color);
        }

        dynamicList.Clear();
        foreach (var bt in dynamicBatches.Values)
        {
            if (bt.Count > 0)
            {
                dynamicList.Add(bt);
            }
        }
    }

    private InstanceBatch Dynamic(Mesh mesh, Material material)
    {
        if (!dynamicBatches.TryGetValue((mesh, material), out var b))
        {
            b = new InstanceBatch(mesh, material, false);
            dynamicBatches[(mesh, material)] = b;
        }

        return b;
    }

    /// <summary>A screen-filling quad at the far plane: only pixels no surface covered get the gradient.</summary>
    private void DrawSky(Matrix4x4 viewProj, RenderEnvironment env)
    {
        Matrix4x4.Invert(viewProj, out var inv);
        var size = PostProcessPass.TargetSize ?? (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var (top, horizon, ground) = (Rgb(env.SkyTopColor), Rgb(env.SkyHorizonColor), Rgb(env.SkyGroundColor));
        submits.Add(() => DrawSky(inv, new Vector2(size.Width, size.Height), top, horizon, ground));
    }

    private void DrawSky(Matrix4x4 inv, Vector2 size, Vector3 top, Vector3 horizon, Vector3 ground)
    {
        Raylib.SetShaderValueMatrix(sky, locSkyInv, Matrix4x4.Transpose(inv));
        Raylib.SetShaderValue(sky, locSkySize, size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sky, locSkyTop, top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, locSkyHorizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, locSkyGround, ground, ShaderUniformDataType.Vec3);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = (c.R8, c.G8, c.B8, c.A8);
        return new RlColor(r, g, b, a);
    }
}
