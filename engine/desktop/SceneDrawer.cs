/*
 * Turns the engine's live renderers, blob shadows, emitters, lines and trails into OpenGL draws.
 * DrawFrame is the entry point: Gather fills _items through AddItem and the per-surface Slot
 * caches, then DrawCamera runs for each camera over that one list. DrawCamera culls, counts,
 * places and writes instances into _stream, lets PlaceCasters append the shadow casters, uploads
 * everything once, and then draws. The arrays, batch sets and lists are reused from camera to
 * camera, so the steps inside DrawCamera must keep their order. Blit, Capture and CaptureCamera
 * share the same targets and GL state; whoever touches GL outside a frame ends with RestoreState,
 * so that raylib's 2D drawing can go on.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the 3D scene. Once per frame it gathers every running surface (mesh renderers, the parts of
/// skinned ones on their bones, blob shadows) with its placement and material values; then each running
/// camera, by ascending depth, culls them by layer and view volume, groups them into instanced batches
/// (same mesh, shader variant and textures), draws the light's shadow map, the opaque batches, the
/// overlays and see-through batches farthest first, and the per-frame geometry of particles, lines and
/// trails. Cameras without a target draw into the scene image — multisampled and scaled as the quality
/// level says — which is then resolved and scaled onto the logical screen, under the UI.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    /// <summary>
    /// One gathered surface, the same for all cameras of the frame. _visible and _streamItem refer
    /// to it by its index in _items. AddItem must write every field, because the array is reused
    /// and still holds the values of earlier frames.
    /// </summary>
    private struct DrawItem
    {
        public InstanceData Data;
        /// <summary>
        /// Centre and Radius form a world-space bounding sphere, which both the camera's and the
        /// light's frustum tests use.
        /// </summary>
        public Vector3 Centre;
        public float Radius;
        public int Layer;
        public DrawBatch Main;
        /// <summary>
        /// Null when the renderer or its shader family casts no shadow; PlaceCasters skips such
        /// items.
        /// </summary>
        public DrawBatch? Caster;
        public bool Receives;
    }

    /// <summary>
    /// What a renderer's surface (a sub-mesh, or a skinned part's sub-mesh) resolved to the last time: while its
    /// mesh, sub-mesh, material (and the material's state), shadow flags and batches are the same, a frame takes
    /// its GPU mesh and batches from here instead of looking them up.
    /// </summary>
    private struct Slot
    {
        public Mesh? Mesh;
        public int Sub;
        public Material? Material;
        public MaterialState? State;
        /// <summary>
        /// The state object is shared by the slots using the material and re-read in place, so
        /// another slot may already have refreshed it. Comparing this remembered stamp with the
        /// state's own shows that this slot is still behind.
        /// </summary>
        public int StateStamp;
        public bool Receives, Casts;
        public GpuMesh? Gpu;
        /// <summary>
        /// Main stays null for an empty sub-mesh, which lets Resolve remember that answer too.
        /// </summary>
        public DrawBatch? Main, Caster;
    }

    /// <summary>
    /// Kept in the renderer's BackendCache, so the cache lives as long as the renderer does. It is
    /// a class so that SlotAt can swap the array for a larger one while the renderer keeps the same
    /// reference.
    /// </summary>
    private sealed class RendererSlots
    {
        public Slot[] Slots = new Slot[4];
    }

    /// <summary>
    /// Outlives the GPU image it holds: after a release the entry stays with a null Target, and a
    /// later TargetOf call can fill it again. Version is the render texture's version at the last
    /// make or release.
    /// </summary>
    private sealed class TargetEntry
    {
        public GpuTarget? Target;
        public int Version = -1;
    }

    /// <summary>
    /// The values that are the same for all draws of one camera; Use copies them into each
    /// program's uniforms.
    /// </summary>
    private readonly struct CameraState
    {
        public readonly Matrix4x4 ViewProjGl;
        public readonly Vector3 Eye, LightDir, LightColor;
        public readonly bool Shadows;
        /// <summary>
        /// X is the strength from 0 to 1, Y the size of one shadow texel in texture coordinates, Z
        /// is 1 for soft shadows, and W is one and a half texels in world units.
        /// </summary>
        public readonly Vector4 ShadowParams;
        /// <summary>
        /// The _cameraStamp of this camera, by which Use tells whether a program already has these
        /// values.
        /// </summary>
        public readonly int Stamp;
        public readonly bool Fog;

        public CameraState(Matrix4x4 viewProjGl, Vector3 eye, Vector3 lightDir, Vector3 lightColor, bool shadows, Vector4 shadowParams, int stamp,
            bool fog = true)
        {
            Fog = fog;
            ViewProjGl = viewProjGl;
            Eye = eye;
            LightDir = lightDir;
            LightColor = lightColor;
            Shadows = shadows;
            ShadowParams = shadowParams;
            Stamp = stamp;
        }
    }

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly TextureCache _textures;
    private readonly Dictionary<int, GpuProgram> _programs = new();
    /// <summary>
    /// For each program, the camera stamp its uniforms were last set for.
    /// </summary>
    private readonly Dictionary<GpuProgram, int> _programStamps = new(ReferenceEqualityComparer.Instance);
    private readonly GpuProgram _depthProgram, _copyProgram;
    private readonly Dictionary<RenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Weak keys: holding a state here does not keep its material alive.
    /// </summary>
    private readonly ConditionalWeakTable<Material, MaterialState> _materialStates = new();
    private readonly DynamicGeometry _dynamic;
    /// <summary>
    /// Two separate sets, because a surface is counted once for the camera's view and independently
    /// for the light's.
    /// </summary>
    private readonly BatchSet _batches = new(), _casters = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DrawBatch> _order = new(), _casterOrder = new();
    private readonly List<DynamicGeometry.Group> _groups = new();
    private readonly Mesh _groundQuad = Primitives.Plane(1f, 1f);
    private readonly Material _blobMaterial = new("Blob Shadow", ShaderFamily.BlobShadow.Name);
    private readonly Texture _softDisc = ProceduralTextures.SoftDisc(64, 0.35f);
    /// <summary>
    /// Only the first _itemCount entries belong to the current gather.
    /// </summary>
    private DrawItem[] _items = new DrawItem[1024];
    private int _itemCount;
    // The frame's instance stream (main pass, then shadow casters), with what each instance came from and,
    // for see-through batches, how far it is; uploaded once per camera.
    private InstanceData[] _stream = new InstanceData[1024];
    private int[] _streamItem = new int[1024];
    private float[] _streamDistance = new float[1024];
    /// <summary>
    /// Indices into _items that passed culling. DrawCamera uses it for the main pass and
    /// PlaceCasters then overwrites it, so the main instances must be in the stream before the
    /// casters are culled.
    /// </summary>
    private int[] _visible = new int[1024];
    private float[] _visibleDistance = new float[1024];
    /// <summary>
    /// One slot serves all blob shadows, since they share the quad, the material and the shadow
    /// flags; they differ in instance data alone.
    /// </summary>
    private Slot _blobSlot;
    /// <summary>
    /// The empty vertex array is for Blit, whose triangle has no vertex attributes; a core GL
    /// profile still demands that some vertex array is bound when drawing.
    /// </summary>
    private uint _instanceVbo, _emptyVao;
    private ShadowMap? _shadowMap;
    private GpuTarget? _sceneBuffer;
    /// <summary>
    /// Where the camera at work is drawing, so that a Blit without destination from its
    /// before-render hook lands in the right image. Null outside a camera's turn.
    /// </summary>
    private GpuTarget? _currentTarget;
    /// <summary>
    /// Raised at the start of each DrawCamera, which makes the uniforms of every program count as
    /// out of date for the new camera.
    /// </summary>
    private int _cameraStamp;
    /// <summary>
    /// Tells Blit whether DrawFrame already takes care of flushing raylib's batch and restoring the
    /// GL state.
    /// </summary>
    private bool _inFrame;

    /// <summary>Draw calls of the last frame (shadow pass, copies and per-frame geometry included).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>The most samples per pixel the GPU offers.</summary>
    public int MaxSamples { get; }
    /// <summary>Multisampling of the scene image is allowed (the quality level picks the sample count).</summary>
    public bool MsaaAllowed { get; set; } = true;
    public (int Width, int Height, int Samples) SceneBuffer => _sceneBuffer == null ? (0, 0, 0) : (_sceneBuffer.Width, _sceneBuffer.Height, _sceneBuffer.Samples);
    /// <summary>CPU time of the last frame's own work: gathering, culling, batching and sorting (GL calls left out).</summary>
    public double PrepareMilliseconds { get; private set; }
    /// <summary>
    /// Summed from Gather, the first half of DrawCamera and PlaceCasters, then turned into
    /// PrepareMilliseconds at the end of the frame.
    /// </summary>
    private long _prepareTicks;
    /// <summary>Shader variants built so far.</summary>
    public int ProgramCount => _programs.Count;
    /// <summary>When set, the next screen camera's drawing is written into it (then it is cleared).</summary>
    public FrameRecord? Recording { get; set; }
    /// <summary>While set, frames draw no scene (a benchmark draws the same frame its own way in their place).</summary>
    public bool Suspended { get; set; }
    internal GpuProgram DepthProgram => _depthProgram;

    /// <summary>
    /// Needs a current GL context. Gl.Load comes first because everything after it, from the sample
    /// query to the shader programs, calls GL.
    /// </summary>
    public SceneDrawer()
    {
        Gl.Load();
        _textures = new TextureCache();
        // Kept at 1 or more, so clamping a sample count against it cannot give zero.
        MaxSamples = Math.Max(1, Gl.GetInt(Gl.MaxSamples));
        _depthProgram = new GpuProgram(Shaders.DepthVertex, Shaders.DepthFragment, "shadow depth");
        _copyProgram = new GpuProgram(Shaders.CopyVertex, Shaders.CopyFragment, "image copy");
        _blobMaterial.MainTexture = ProceduralTextures.SoftDisc(64, 0.15f);
        _dynamic = new DynamicGeometry();
        // Locals, because the address of a field in a class could not be taken without pinning the
        // object.
        uint vbo, vao;
        Gl.GenBuffers(1, &vbo);
        Gl.GenVertexArrays(1, &vao);
        _instanceVbo = vbo;
        _emptyVao = vao;
    }

    // ---------------- the frame ----------------

    /// <summary>Draws every camera and lays the scene image onto the logical screen (left bound for the UI after).</summary>
    public void DrawFrame(RenderTexture2D logical)
    {
        // Returns before anything is touched: the counters keep their last values and no target is
        // bound.
        if (Suspended) return;
        DrawCalls = 0;
        _prepareTicks = 0;
        // Raylib queues its 2D drawing; what is pending must go out before raw GL calls change the
        // state it was queued under.
        Rlgl.DrawRenderBatchActive();
        _inFrame = true;
        try
        {
            long t0 = Stopwatch.GetTimestamp();
            Gather();
            _prepareTicks += Stopwatch.GetTimestamp() - t0;
            // Must precede the camera loop, because TargetOf hands out _sceneBuffer as it is at
            // that moment.
            EnsureSceneBuffer();
            CollectCameras();
            bool anyScreen = false;
            // Loops over a copied list, so a hook that enables or disables a camera does not
            // disturb the iteration. The liveness test is repeated because an earlier camera's
            // hook may have destroyed or disabled this one.
            foreach (var cam in _cameras)
            {
                if (!cam.IsAlive() || !cam.IsActiveAndEnabled) continue;
                _currentTarget = TargetOf(cam);
                // True for the first camera that draws to the screen; later ones draw over its
                // image and must not have it blackened.
                if (_currentTarget == _sceneBuffer && !anyScreen)
                {
                    anyScreen = true;
                    // Cameras that keep what is behind them start from black, not from the last frame
                    // (cleared before the camera's hook, which may already copy an image in).
                    if (cam.Clear != CameraClear.SolidColor) ClearTarget(_sceneBuffer!, Color.Black);
                }
                cam.RaiseBeforeRender();
                // The hook just raised may have disabled or destroyed its own camera, or given it
                // another target, so both are asked again. A null target means the camera's render
                // texture was released.
                if (!cam.IsAlive() || !cam.IsActiveAndEnabled) continue;
                var target = TargetOf(cam);
                if (target == null) continue;
                // Catches a camera that its hook moved from a render texture to the screen.
                if (target == _sceneBuffer) anyScreen = true;
                DrawCamera(cam, target);
                // Resolved at once, so that cameras later in the order can sample the finished
                // image. The scene image waits for Composite, since more cameras may still draw
                // into it.
                if (target != _sceneBuffer) target.Resolve();
            }
            // When no camera drew to the screen, the logical image is left as it is.
            if (anyScreen && _sceneBuffer != null) Composite(logical);
            PrepareMilliseconds = _prepareTicks * 1000.0 / Stopwatch.Frequency;
        }
        finally
        {
            _inFrame = false;
            _currentTarget = null;
            // Runs even when a camera throws. RestoreState binds framebuffer 0, so the logical
            // target has to be bound after it.
            RestoreState();
            Raylib.BeginTextureMode(logical);
        }
    }

    private void CollectCameras()
    {
        _cameras.Clear();
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var all = Camera.All;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsAlive() && c.IsActiveAndEnabled) _cameras.Add(c);
        }
        // Stable by depth: cameras of equal depth draw in the order they were enabled.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            // The strict comparison keeps equal depths in their old order, which List.Sort would
            // not promise. With depths 0, 2, 1 the last camera moves past 2, stops at 0 and lands
            // in the middle.
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    /// <summary>
    /// Remakes the scene image only when the screen size, the quality level or the multisampling
    /// switch gives different settings.
    /// </summary>
    private void EnsureSceneBuffer()
    {
        var q = GraphicsQuality.Current;
        // Zero or less counts as full size, and values above 1 are cut to 1. A 1920 by 1080 screen
        // at 0.75 gives 1440 by 810; each side is at least one pixel.
        float scale = q.RenderScale <= 0 ? 1f : MathF.Min(1f, q.RenderScale);
        int w = Math.Max(1, (int)MathF.Round(Screen.Width * scale)), h = Math.Max(1, (int)MathF.Round(Screen.Height * scale));
        // Brought into the range 1 to MaxSamples: a quality value of 0 becomes 1, and 8 on a GPU
        // that offers 4 becomes 4.
        int samples = MsaaAllowed ? Math.Min(Math.Max(1, q.AntiAliasing), MaxSamples) : 1;
        if (_sceneBuffer != null && _sceneBuffer.Matches(w, h, samples, 24, true)) return;
        _sceneBuffer?.Dispose();
        _sceneBuffer = new GpuTarget(w, h, samples, 24, true);
    }

    private void Composite(RenderTexture2D logical)
    {
        var s = _sceneBuffer!;
        // Multisampled colour has to be resolved before the scaled copy below can read it.
        s.Resolve();
        Gl.BindFramebuffer(Gl.ReadFramebuffer, s.Fbo);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, logical.Id);
        int lw = logical.Texture.Width, lh = logical.Texture.Height;
        // Equal sizes are copied pixel for pixel; otherwise linear filtering smooths the scaling.
        // Depth is not copied.
        Gl.BlitFramebuffer(0, 0, s.Width, s.Height, 0, 0, lw, lh, Gl.ColorBufferBit, s.Width == lw && s.Height == lh ? Gl.Nearest : Gl.Linear);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    // ---------------- gathering ----------------

    private void Gather()
    {
        // Resets the count and keeps the array, so a steady scene allocates nothing here.
        _itemCount = 0;
        var q = GraphicsQuality.Current;
        var active = MeshRenderer.Active;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.IsAlive()) continue;
            int layer = r.SceneObject.Layer;
            // An empty block is treated as none, which spares AddItem the lookups.
            var block = r.PropertyBlock is { IsEmpty: false } b ? b : null;
            var slots = r.BackendCache as RendererSlots;
            if (slots == null) r.BackendCache = slots = new RendererSlots();
            // Counts the surfaces that reach AddItem, not their sub-mesh numbers. If a part or
            // material drops out, later surfaces move to other slots; Resolve then sees the
            // mismatch and looks them up again.
            int slot = 0;
            // Parts share the renderer's single material, so an unusable one leaves out the whole
            // renderer. After its parts, a skinned renderer with a Mesh of its own goes on to draw
            // that as well.
            if (r is SkinnedMeshRenderer s && s.Parts.Count > 0)
            {
                var mat = s.SharedMaterial;
                if (!Usable(mat, q)) continue;
                var parts = s.Parts;
                var bones = s.Bones;
                for (int p = 0; p < parts.Count; p++)
                {
                    var part = parts[p];
                    // Parts without a mesh or with a bone index outside the list are skipped
                    // rather than failing the frame.
                    if (part.Mesh == null || part.BoneIndex < 0 || part.BoneIndex >= bones.Count) continue;
                    var bone = bones[part.BoneIndex];
                    if (!bone.IsAlive()) continue;
                    // System.Numerics multiplies row vectors, so the left matrix applies first:
                    // the part is placed relative to its bone, then moved with the bone into the
                    // world.
                    var m = part.Offset * bone.LocalToWorld;
                    for (int sub = 0; sub < part.Mesh.SubMeshCount; sub++)
                        AddItem(ref SlotAt(slots, slot++), part.Mesh, sub, mat!, block, part.Tint, m, layer, r.CastShadows, r.ReceiveShadows, null);
                }
            }
            if (r.Mesh == null) continue;
            var world = r.Transform.LocalToWorld;
            int subs = r.Mesh.SubMeshCount;
            for (int sub = 0; sub < subs; sub++)
            {
                // Sub-meshes beyond the end of the material list get null and are skipped: with
                // three sub-meshes and two materials the third is not drawn.
                var mat = sub < r.SharedMaterials.Length ? r.SharedMaterials[sub] : null;
                if (!Usable(mat, q)) continue;
                AddItem(ref SlotAt(slots, slot++), r.Mesh, sub, mat!, block, Color.White, world, layer, r.CastShadows, r.ReceiveShadows, null);
            }
        }
        var blobs = RenderRegistry.BlobShadows;
        for (int i = 0; i < blobs.Count; i++)
        {
            var blob = blobs[i];
            if (!blob.IsAlive()) continue;
            float a = blob.CurrentOpacity;
            // Shadows this faint are not worth an instance.
            if (a <= 0.002f) continue;
            var m = BlobPlacement(blob);
            var c = blob.Color;
            // Colour and opacity travel in the instance data instead of the material, so blobs of
            // different strength still fit one batch.
            AddItem(ref _blobSlot, _groundQuad, 0, _blobMaterial, null, Color.White, m, blob.SceneObject.Layer, false, false, new Vector4(c.R, c.G, c.B, a));
        }
    }

    /// <summary>A blob shadow's quad: its size across, on the ground under its owner, a hair above it.</summary>
    internal static Matrix4x4 BlobPlacement(BlobShadow blob)
    {
        float size = blob.CurrentSize;
        var p = blob.GroundPoint + new Vector3(0, 0.02f, 0);
        // Scaling comes before the move, so the position is not scaled.
        return Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(p);
    }

    /// <summary>
    /// Returns a reference into the array, to be used before the next call: growing replaces the
    /// array, and an older reference would then write to the abandoned one. Asking for index 4 of 4
    /// slots grows them to 8.
    /// </summary>
    private static ref Slot SlotAt(RendererSlots slots, int index)
    {
        if (index >= slots.Slots.Length) Array.Resize(ref slots.Slots, Math.Max(index + 1, slots.Slots.Length * 2));
        return ref slots.Slots[index];
    }

    /// <summary>
    /// Decal materials count as usable only while the quality level allows decals.
    /// </summary>
    private static bool Usable(Material? mat, QualityLevel q) =>
        mat != null && !mat.IsDestroyed && (q.Decals || mat.Family != ShaderFamily.Decal);

    private MaterialState StateOf(Material m)
    {
        var s = _materialStates.GetOrCreateValue(m);
        // Re-read in place when the material has changed, so slots keep the same state object and
        // notice the change by its stamp.
        if (!s.IsCurrent(m)) s.Read(m, _textures, _softDisc);
        return s;
    }

    /// <summary>The slot's GPU mesh and batches, looked up again only when what they come from has changed; false for an empty sub-mesh.</summary>
    private bool Resolve(ref Slot slot, Mesh mesh, int sub, Material mat, bool receives, bool casts)
    {
        var state = slot.State;
        // The null test on the state guards slot.Gpu, as the two are filled together and a new
        // slot has neither. A batch marked Dropped must not be used again, hence the last tests.
        // The stored answer may also be "empty", which is why a hit returns whether Main exists.
        if (slot.Mesh == mesh && slot.Sub == sub && ReferenceEquals(slot.Material, mat) && slot.Receives == receives && slot.Casts == casts
            && state != null && state.IsCurrent(mat) && state.Stamp == slot.StateStamp && slot.Gpu!.Version == mesh.Version
            && (slot.Main == null || !slot.Main.Dropped) && (slot.Caster == null || !slot.Caster.Dropped))
            return slot.Main != null;
        state = StateOf(mat);
        var gpu = MeshOf(mesh);
        slot.Mesh = mesh;
        slot.Sub = sub;
        slot.Material = mat;
        slot.State = state;
        slot.StateStamp = state.Stamp;
        slot.Receives = receives;
        slot.Casts = casts;
        slot.Gpu = gpu;
        // Cleared before the early return below, so that an empty or missing sub-mesh is
        // remembered as having no batch instead of keeping the former one.
        slot.Main = slot.Caster = null;
        if (sub >= gpu.SubMeshes.Length || gpu.SubMeshes[sub].IndexCount == 0) return false;
        var f = state.Family;
        // Packs the surface kind and two flags into one number: bit 1 for shaded, bit 0 for
        // receiving shadows. A surface kind of value 3, shaded and receiving, gives 3 * 4 + 2 + 1
        // = 15. DrawCamera unpacks it with the same layout.
        int variant = (int)f.Surface * 4 + (f.Shaded ? 2 : 0) + (receives && f.Shaded ? 1 : 0);
        // Colours are not part of the key because they are per instance; materials that differ in
        // colour alone share one batch.
        slot.Main = _batches.Resolve(new BatchKey(gpu.Id, sub, variant, state.Texture0Id, state.Texture2Id, f.Blend, state.Queue, f.Overlay), gpu);
        // Depth drawing needs no textures or variant, so these parts of the key are fixed and
        // surfaces of different materials on one sub-mesh fall into one caster batch.
        if (casts && f.CastsShadows) slot.Caster = _casters.Resolve(new BatchKey(gpu.Id, sub, 0, 0, 0, SurfaceBlend.Opaque, 0, false), gpu);
        return true;
    }

    /// <summary>
    /// Adds one surface unless its sub-mesh is empty. Values are layered in a fixed order: the
    /// material's, then the property block's, then the colour override, and last the tint, which
    /// multiplies whatever colour came out.
    /// </summary>
    private void AddItem(ref Slot slot, Mesh mesh, int sub, Material mat, MaterialPropertyBlock? block, Color tint, in Matrix4x4 model,
        int layer, bool casts, bool receives, Vector4? colorOverride)
    {
        if (!Resolve(ref slot, mesh, sub, mat, receives, casts)) return;
        var st = slot.State!;
        var gpu = slot.Gpu!;
        var f = st.Family;
        // Grown before the reference below is taken, since that reference points into the array.
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var it = ref _items[_itemCount++];
        ref var data = ref it.Data;
        data.Model = model;
        data.Color = st.BaseColor;
        data.Color2 = st.SecondColor;
        data.Emission = st.Emission;
        data.St = st.St;
        if (block != null)
        {
            if (block.TryGetColor(f.ColorProperty, out var bc)) data.Color = Conversions.ToVec4(bc);
            if (f.SecondColorProperty != null && block.TryGetColor(f.SecondColorProperty, out var b2)) data.Color2 = Conversions.ToVec4(b2);
            // Emission.W carries the desaturation, so a block's emission colour keeps the W from
            // the material; the next line replaces W when the block sets it.
            if (block.TryGetColor(ShaderProperties.EmissionColor, out var be)) data.Emission = new Vector4(be.R, be.G, be.B, data.Emission.W);
            if (block.TryGetFloat(ShaderProperties.Desaturate, out var bd)) data.Emission.W = bd;
            if (block.TryGetVector(ShaderProperties.TextureST, out var bst)) data.St = bst;
        }
        if (colorOverride is { } co) data.Color = co;
        if (tint != Color.White) data.Color *= Conversions.ToVec4(tint);

        it.Main = slot.Main!;
        it.Caster = slot.Caster;
        it.Centre = Vector3.Transform(gpu.Center, model);
        // The first three rows of the matrix are the images of the mesh's axes, and their lengths
        // are the scales along them. Lengths are compared squared, so one square root is enough.
        float sx = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        float sy = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        float sz = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        // The largest scale keeps the sphere around the mesh under uneven scaling: radius 0.5 with
        // scales 1, 2 and 3 becomes 1.5.
        it.Radius = gpu.Radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        it.Layer = layer;
        // Unlit surfaces ignore shadows, so they must not cause a shadow map to be drawn.
        it.Receives = receives && f.Shaded;
    }

    /// <summary>
    /// Uploads on first use and again whenever the mesh's version moves on, into the same GpuMesh
    /// object.
    /// </summary>
    internal GpuMesh MeshOf(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            g.Upload(mesh);
            _meshes[mesh] = g;
        }
        else if (g.Version != mesh.Version) g.Upload(mesh);
        return g;
    }

    // ---------------- one camera ----------------

    private GpuTarget? TargetOf(Camera cam) => cam.TargetTexture != null ? TargetOf(cam.TargetTexture) : _sceneBuffer;

    /// <summary>
    /// The colour texture of a render texture as its cameras last drew it, for showing in the UI; 0 when none has
    /// drawn into it yet, or it is released (nothing is made or bound here, so it is safe while the UI draws).
    /// </summary>
    public uint DrawnTextureOf(RenderTexture rt) =>
        !rt.IsReleased && _targets.TryGetValue(rt, out var e) && e.Target is { NeedsResolve: false } t && e.Version == rt.Version ? t.ColorTexture : 0;

    /// <summary>The GPU target of a render texture, made or remade as its settings say; null once released.</summary>
    public GpuTarget? TargetOf(RenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var e))
        {
            e = new TargetEntry();
            _targets[rt] = e;
        }
        if (rt.IsReleased)
        {
            // A released texture gives up its GPU image here, at the next request for it; callers
            // must cope with the null.
            e.Target?.Dispose();
            e.Target = null;
            e.Version = rt.Version;
            return null;
        }
        int samples = Math.Min(rt.MsaaSamples, MaxSamples);
        // The version catches changes to the texture itself, and Matches catches settings that now
        // ask for another image, such as a sample count.
        if (e.Target == null || e.Version != rt.Version || !e.Target.Matches(rt.Width, rt.Height, samples, rt.DepthBits, rt.Bilinear))
        {
            e.Target?.Dispose();
            e.Target = new GpuTarget(rt.Width, rt.Height, samples, rt.DepthBits, rt.Bilinear);
            e.Version = rt.Version;
            // A fresh image starts cleared, as a new render texture does.
            ClearTarget(e.Target, Color.Clear);
        }
        return e.Target;
    }

    /// <summary>
    /// Leaves the target bound. The write masks are opened first because glClear obeys them, and
    /// see-through drawing leaves depth writes off.
    /// </summary>
    private void ClearTarget(GpuTarget t, Color c)
    {
        t.BindForDrawing();
        Gl.DepthMask(1);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.ClearColor(c.R, c.G, c.B, c.A);
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
    }

    /// <summary>
    /// Draws the gathered items for one camera. The CPU half counts visible instances per batch,
    /// gives each batch its range, and fills the ranges; the GL half uploads them, draws the shadow
    /// map and then the scene. Gather must have run before.
    /// </summary>
    private void DrawCamera(Camera cam, GpuTarget target)
    {
        _cameraStamp++;
        long t0 = Stopwatch.GetTimestamp();
        var viewProj = cam.ViewProjection;
        var frustum = new Frustum(viewProj);
        var eye = cam.Transform.Position;

        // Culling counts each batch's instances; the distances matter only to batches drawn farthest first.
        _batches.Begin();
        // Sized after _items, so it holds every item even if none is culled, both here and in
        // PlaceCasters.
        if (_visible.Length < _itemCount)
        {
            _visible = new int[_items.Length];
            _visibleDistance = new float[_items.Length];
        }
        int visible = 0;
        bool receivers = false;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            // The cheap layer test goes first and spares the frustum test for hidden layers.
            if (!cam.SeesLayer(it.Layer) || !frustum.Sees(it.Centre, it.Radius)) continue;
            var b = it.Main;
            _batches.Count(b);
            float distance = 0f;
            if (b.ByDistance)
            {
                distance = Vector3.Distance(eye, it.Centre);
                // The batch is later ordered by its farthest instance: one with instances at 5 and
                // 30 units sorts as 30.
                if (distance > b.FarthestDistance) b.FarthestDistance = distance;
            }
            _visible[visible] = i;
            _visibleDistance[visible] = distance;
            visible++;
            // If nothing in view receives shadows, the whole shadow pass is skipped below.
            receivers |= it.Receives;
        }

        _order.Clear();
        _order.AddRange(_batches.Used);
        // Lower queues go first, and within a queue the batches that write depth precede the
        // see-through ones. The former are grouped by variant and mesh, to change programs less
        // often; the latter run from far to near so that blending comes out right.
        _order.Sort(static (a, b) =>
        {
            bool ao = !a.ByDistance, bo = !b.ByDistance;
            int c = a.Key.Queue.CompareTo(b.Key.Queue);
            if (c != 0) return c;
            if (ao != bo) return ao ? -1 : 1;
            if (ao)
            {
                c = a.Key.Variant.CompareTo(b.Key.Variant);
                return c != 0 ? c : a.Key.MeshId.CompareTo(b.Key.MeshId);
            }
            return b.FarthestDistance.CompareTo(a.FarthestDistance);
        });
        // Counts must be complete by now, as each batch's range is sized by them.
        int mainTotal = Place(_order, 0);
        EnsureStream(mainTotal);
        // Each visible instance is written once, into its batch's place in the stream.
        for (int v = 0; v < visible; v++)
        {
            int i = _visible[v];
            ref var it = ref _items[i];
            var b = it.Main;
            // Fill is how many of the batch's instances are already written. A batch starting at 3
            // puts its first instance at 3 and its second at 4.
            int at = b.First + b.Fill++;
            _stream[at] = it.Data;
            _streamItem[at] = i;
            _streamDistance[at] = _visibleDistance[v];
        }
        // Sorting stays within a batch's own range and needs that range fully written.
        foreach (var b in _order)
            if (b.SortsInstances && b.Count > 1) SortBackToFront(b);
        _prepareTicks += Stopwatch.GetTimestamp() - t0;

        var light = DirectionalLight.Main;
        var q = GraphicsQuality.Current;
        // Without a main light a fixed direction stands in, and its colour is black, so it adds no
        // light.
        Vector3 lightDir = light != null ? light.Transform.Forward : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        var lc = light != null ? light.Color * light.Intensity : Color.Black;
        // Each condition alone is enough to save the pass: no light, shadows switched off in the
        // light or the quality level, or no visible receiver.
        bool shadows = light != null && light.Shadows != LightShadows.None && q.ShadowResolution > 0 && receivers;
        int total = mainTotal;
        // Goes between filling the main instances and the upload: it reuses _visible, and its
        // casters must be in the same upload.
        if (shadows) total = PlaceCasters(cam, light!, q, mainTotal);
        Upload(total);
        var shadowParams = Vector4.Zero;
        if (shadows)
        {
            DrawShadowMap();
            shadowParams = new Vector4(Maths.Clamp01(light!.ShadowStrength), 1f / _shadowMap!.Size, light.Shadows == LightShadows.Soft ? 1f : 0f, _shadowMap.TexelWorld * 1.5f);
        }
        // Shaders get the matrix converted for GL, while the frustum above was built from the
        // unconverted one.
        var cs = new CameraState(Conversions.ClipToGl(viewProj), eye, lightDir, new Vector3(lc.R, lc.G, lc.B), shadows, shadowParams, _cameraStamp,
            cam.Fog);

        // Bound here and not earlier, because the shadow pass binds its own framebuffer and
        // viewport.
        target.BindForDrawing();
        Gl.DepthMask(1);
        Gl.ColorMask(1, 1, 1, 1);
        // Any other mode keeps both the colour and the depth left by the cameras before.
        switch (cam.Clear)
        {
            case CameraClear.SolidColor:
                var bg = cam.BackgroundColor;
                Gl.ClearColor(bg.R, bg.G, bg.B, bg.A);
                Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
                break;
            case CameraClear.DepthOnly:
                Gl.Clear(Gl.DepthBufferBit);
                break;
        }

        // Cameras that draw into render textures leave a waiting recording untouched.
        var rec = target == _sceneBuffer ? Recording : null;
        if (rec != null)
        {
            foreach (var b in _order) rec.Main.Add(Record(b));
            rec.ViewProjGl = cs.ViewProjGl;
            rec.Eye = cs.Eye;
            rec.LightDir = cs.LightDir;
            rec.LightColor = cs.LightColor;
            rec.Shadows = shadows;
            rec.ShadowParams = cs.ShadowParams;
            rec.Background = cam.BackgroundColor;
            if (shadows)
            {
                rec.LightViewProjGl = _shadowMap!.LightViewProjGl;
                rec.ShadowSize = _shadowMap.Size;
                foreach (var b in _casterOrder) rec.Shadow.Add(Record(b));
            }
        }

        Gl.Enable(Gl.DepthTest);
        Gl.BindBuffer(Gl.ArrayBuffer, _instanceVbo);
        GpuProgram? bound = null;
        foreach (var b in _order)
        {
            ApplyBlend(b.Key.Blend, b.Key.Overlay);
            // The receiving bit in the key says what the surface wants; whether it gets the
            // shadowed program also depends on this camera having drawn a shadow map. The same
            // batch can thus use different programs under different cameras.
            var program = ProgramFor(b.Key.Variant >> 2, (b.Key.Variant & 2) != 0, (b.Key.Variant & 1) != 0 && shadows);
            if (program != bound)
            {
                Use(program, cs);
                bound = program;
            }
            BindTextures(b.Key.Texture0, b.Key.Texture2, shadows);
            Gl.BindVertexArray(b.Mesh.Vao);
            // The array buffer binding is not part of a vertex array, so it is set before
            // PointInstances aims the instance attributes at this batch's range.
            Gl.BindBuffer(Gl.ArrayBuffer, _instanceVbo);
            GpuMesh.PointInstances(b.First);
            b.Mesh.Draw(b.Key.SubMesh, b.Count);
            DrawCalls++;
        }
        // Particles, lines and trails come after all batches, whatever their queues; queues order
        // them only among themselves.
        DrawDynamic(cam, frustum, cs, rec);
        if (rec != null)
        {
            // Marked complete after the per-frame geometry is in, then let go, so the next screen
            // camera does not add to it.
            rec.Complete = true;
            Recording = null;
        }
        // Clears what an overlay batch may have left switched on.
        Gl.PolygonOffset(0, 0);
        Gl.Disable(Gl.PolygonOffsetFill);
        Gl.BindVertexArray(0);
    }

    /// <summary>Gives the batches their places in the stream from <paramref name="first"/> on; answers where the last one ends.</summary>
    private static int Place(List<DrawBatch> batches, int first)
    {
        // Batches of 3 and 2 instances placed from 0 start at 0 and 3, and the result is 5.
        // PlaceCasters passes that end on as its own start.
        int at = first;
        foreach (var b in batches)
        {
            b.First = at;
            b.Fill = 0;
            at += b.Count;
        }
        return at;
    }

    /// <summary>
    /// Resizing keeps the contents, which matters when PlaceCasters calls it with the main
    /// instances already written. From 1024, a need of 1500 gives 2048, and a need of 3000 gives
    /// 3000.
    /// </summary>
    private void EnsureStream(int total)
    {
        if (_stream.Length >= total) return;
        int n = Math.Max(total, _stream.Length * 2);
        Array.Resize(ref _stream, n);
        Array.Resize(ref _streamItem, n);
        Array.Resize(ref _streamDistance, n);
    }

    /// <summary>A see-through batch's instances, farthest first.</summary>
    private void SortBackToFront(DrawBatch b)
    {
        // Sorts distances and item indices together in ascending order and then reverses both: 5,
        // 12, 8 becomes 5, 8, 12 and then 12, 8, 5. The instance data does not move with them, so
        // it is copied again from _items in the new order.
        Array.Sort(_streamDistance, _streamItem, b.First, b.Count);
        Array.Reverse(_streamDistance, b.First, b.Count);
        Array.Reverse(_streamItem, b.First, b.Count);
        for (int k = b.First; k < b.First + b.Count; k++) _stream[k] = _items[_streamItem[k]].Data;
    }

    private void Upload(int total)
    {
        // At least one instance's worth is allocated even when nothing is visible; _stream is
        // never that short. The size is computed as nint, so large counts do not overflow an int
        // on 64-bit systems.
        Gl.BindBuffer(Gl.ArrayBuffer, _instanceVbo);
        // A fresh store each camera: the GPU may still read the previous camera's instances.
        fixed (InstanceData* p = _stream) Gl.BufferData(Gl.ArrayBuffer, (nint)Math.Max(1, total) * InstanceData.Size, p, Gl.StreamDraw);
    }

    /// <summary>
    /// Copies the instances out, because the next camera overwrites the stream.
    /// </summary>
    private FrameRecord.Batch Record(DrawBatch b) => new(b.Mesh, b.Key, _stream.AsSpan(b.First, b.Count).ToArray());

    /// <summary>Fits the light's view round the camera and writes the casters it sees into the stream after the main pass's instances.</summary>
    private int PlaceCasters(Camera cam, DirectionalLight light, QualityLevel q, int first)
    {
        int size = q.ShadowResolution;
        // The map is remade when the quality level asks for another resolution.
        if (_shadowMap == null || _shadowMap.Size != size)
        {
            _shadowMap?.Dispose();
            _shadowMap = new ShadowMap(size);
        }
        long t0 = Stopwatch.GetTimestamp();
        _shadowMap.Fit(cam, light.Transform.Rotation, q.ShadowDistance);
        var lf = new Frustum(_shadowMap.LightViewProj);
        _casters.Begin();
        int visible = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            // Tested against the light's frustum and not the camera's, since an object out of view
            // can still throw its shadow into it. The camera's layers still apply.
            if (it.Caster == null || !cam.SeesLayer(it.Layer) || !lf.Sees(it.Centre, it.Radius)) continue;
            _casters.Count(it.Caster);
            _visible[visible++] = i;
        }
        _casterOrder.Clear();
        _casterOrder.AddRange(_casters.Used);
        int total = Place(_casterOrder, first);
        EnsureStream(total);
        for (int v = 0; v < visible; v++)
        {
            int i = _visible[v];
            var b = _items[i].Caster!;
            int at = b.First + b.Fill++;
            // Distances are not written for casters: the depth test alone settles the shadow map,
            // so their order does not matter.
            _stream[at] = _items[i].Data;
            _streamItem[at] = i;
        }
        _prepareTicks += Stopwatch.GetTimestamp() - t0;
        return total;
    }

    /// <summary>
    /// Draws the casters' depth from the light. Expects PlaceCasters and Upload to have run, as it
    /// reads their ranges from the instance buffer, and leaves the shadow framebuffer bound.
    /// </summary>
    private void DrawShadowMap()
    {
        int size = _shadowMap!.Size;
        Gl.BindFramebuffer(Gl.Framebuffer, _shadowMap.Fbo);
        Gl.Viewport(0, 0, size, size);
        Gl.DepthMask(1);
        Gl.Clear(Gl.DepthBufferBit);
        Gl.Enable(Gl.DepthTest);
        Gl.Disable(Gl.Blend);
        // Front faces cast (half the triangles of closed meshes); the offset keeps lit faces from shadowing themselves.
        Gl.Enable(Gl.CullFace);
        Gl.Enable(Gl.PolygonOffsetFill);
        Gl.PolygonOffset(1.5f, 4f);
        Gl.UseProgram(_depthProgram.Id);
        // Copied to a local so that its address can be passed to GL.
        var m = _shadowMap.LightViewProjGl;
        Gl.UniformMatrix4fv(_depthProgram.ViewProj, 1, 0, (float*)&m);
        foreach (var b in _casterOrder)
        {
            Gl.BindVertexArray(b.Mesh.Vao);
            Gl.BindBuffer(Gl.ArrayBuffer, _instanceVbo);
            GpuMesh.PointInstances(b.First);
            b.Mesh.Draw(b.Key.SubMesh, b.Count);
            DrawCalls++;
        }
        Gl.PolygonOffset(0, 0);
        Gl.Disable(Gl.PolygonOffsetFill);
        Gl.BindVertexArray(0);
    }

    private static void ApplyBlend(SurfaceBlend blend, bool overlay)
    {
        switch (blend)
        {
            case SurfaceBlend.Opaque:
                Gl.Disable(Gl.Blend);
                Gl.DepthMask(1);
                break;
            // See-through surfaces are still tested against depth but do not write it, so they do
            // not hide what is drawn behind them later.
            case SurfaceBlend.Alpha:
                Gl.Enable(Gl.Blend);
                Gl.BlendFunc(Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
                Gl.DepthMask(0);
                break;
            case SurfaceBlend.Additive:
                Gl.Enable(Gl.Blend);
                // Adds the source, scaled by its alpha, to what is there, so the image can only
                // get brighter.
                Gl.BlendFunc(Gl.SrcAlpha, Gl.One);
                Gl.DepthMask(0);
                break;
        }
        // Opaque surfaces show their front faces alone; blended ones are drawn from both sides.
        if (blend == SurfaceBlend.Opaque) Gl.Enable(Gl.CullFace);
        else Gl.Disable(Gl.CullFace);
        if (overlay)
        {
            // Flat layers on the ground: pulled toward the camera in depth so they never flicker into it.
            Gl.Enable(Gl.PolygonOffsetFill);
            Gl.PolygonOffset(-1f, -4f);
        }
        else Gl.Disable(Gl.PolygonOffsetFill);
    }

    /// <summary>
    /// The unit numbers are a contract with Use, which points the samplers at them: 0 for the main
    /// texture, 1 for the second, 2 for the shadow map. Unit 0 is left active.
    /// </summary>
    private void BindTextures(uint tex0, uint tex2, bool shadows)
    {
        Gl.ActiveTexture(Gl.Texture0);
        Gl.BindTexture(Gl.Texture2D, tex0);
        Gl.ActiveTexture(Gl.Texture0 + 1);
        Gl.BindTexture(Gl.Texture2D, tex2);
        if (shadows)
        {
            Gl.ActiveTexture(Gl.Texture0 + 2);
            Gl.BindTexture(Gl.Texture2D, _shadowMap!.DepthTexture);
        }
        Gl.ActiveTexture(Gl.Texture0);
    }

    internal GpuProgram ProgramFor(int surface, bool shaded, bool shadows)
    {
        // The same packing as the batch variant, except that the last bit depends on shadows being
        // drawn. A missing variant is built on the spot, in the middle of a frame unless WarmUp
        // made it before.
        int key = surface * 4 + (shaded ? 2 : 0) + (shaded && shadows ? 1 : 0);
        if (_programs.TryGetValue(key, out var p)) return p;
        var (vs, fs) = Shaders.Surface((SurfaceKind)surface, shaded, shadows);
        p = new GpuProgram(vs, fs, $"surface {(SurfaceKind)surface}{(shaded ? " shaded" : "")}{(shadows ? " shadowed" : "")}");
        _programs[key] = p;
        return p;
    }

    private void Use(GpuProgram p, in CameraState cs)
    {
        Gl.UseProgram(p.Id);
        // Uniform values stay with their program, so coming back to it within the same camera
        // needs no more than binding it.
        if (_programStamps.TryGetValue(p, out int stamp) && stamp == cs.Stamp) return;
        _programStamps[p] = cs.Stamp;
        var vp = cs.ViewProjGl;
        Gl.UniformMatrix4fv(p.ViewProj, 1, 0, (float*)&vp);
        Gl.Uniform1i(p.Tex0, 0);
        Gl.Uniform1i(p.Tex2, 1);
        Gl.Uniform3f(p.LightDir, cs.LightDir.X, cs.LightDir.Y, cs.LightDir.Z);
        Gl.Uniform3f(p.LightColor, cs.LightColor.X, cs.LightColor.Y, cs.LightColor.Z);
        var amb = RenderSettings.AmbientColor;
        Gl.Uniform3f(p.Ambient, amb.R, amb.G, amb.B);
        Gl.Uniform3f(p.ViewPos, cs.Eye.X, cs.Eye.Y, cs.Eye.Z);
        var fog = RenderSettings.FogColor;
        Gl.Uniform4f(p.FogColor, fog.R, fog.G, fog.B, fog.A);
        // The third value switches fog on, and takes both the scene's setting and the camera's.
        Gl.Uniform3f(p.Fog, RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.Fog && cs.Fog ? 1f : 0f);
        Gl.Uniform1f(p.Time, Clock.Time);
        // GL gives location -1 for a uniform the program does not have, so programs without
        // shadows skip this.
        if (p.ShadowMap >= 0 && cs.Shadows)
        {
            Gl.Uniform1i(p.ShadowMap, 2);
            var lvp = _shadowMap!.LightViewProjGl;
            Gl.UniformMatrix4fv(p.LightViewProj, 1, 0, (float*)&lvp);
            Gl.Uniform4f(p.Shadow, cs.ShadowParams.X, cs.ShadowParams.Y, cs.ShadowParams.Z, cs.ShadowParams.W);
        }
    }

    // ---------------- particles, lines, trails ----------------

    private void DrawDynamic(Camera cam, in Frustum frustum, in CameraState cs, FrameRecord? rec)
    {
        BuildDynamic(_dynamic, cam, frustum);
        // Nothing was built for this camera, so there is nothing to draw.
        if (!_dynamic.Upload()) return;
        var groups = _groups;
        groups.Clear();
        groups.AddRange(_dynamic.Used);
        // Queue first, then farthest group first. Sorting is by whole group, each with a single
        // distance.
        groups.Sort(static (a, b) => a.Key.Queue != b.Key.Queue ? a.Key.Queue.CompareTo(b.Key.Queue) : b.Distance.CompareTo(a.Distance));
        // The arrays are copied, because the geometry buffers are rebuilt for the next camera.
        if (rec != null)
            foreach (var g in groups) rec.Dynamic.Add(new FrameRecord.Geometry(g.Key, g.Vertices.ToArray(), g.Indices.ToArray()));
        // All this geometry uses the plain unlit variant, whatever surface its material's family
        // names.
        var program = ProgramFor((int)SurfaceKind.Standard, false, false);
        Use(program, cs);
        // Per-instance values are constant for this geometry: identity placement, no emission, whole texture.
        Gl.VertexAttrib4f(Shaders.AttrModel, 1, 0, 0, 0);
        Gl.VertexAttrib4f(Shaders.AttrModel + 1, 0, 1, 0, 0);
        Gl.VertexAttrib4f(Shaders.AttrModel + 2, 0, 0, 1, 0);
        Gl.VertexAttrib4f(Shaders.AttrModel + 3, 0, 0, 0, 1);
        Gl.VertexAttrib4f(Shaders.AttrInstColor2, 0, 0, 0, 0);
        Gl.VertexAttrib4f(Shaders.AttrInstEmission, 0, 0, 0, 0);
        Gl.VertexAttrib4f(Shaders.AttrInstSt, 1, 1, 0, 0);
        foreach (var g in groups)
        {
            ApplyBlend(g.Key.Blend, false);
            Gl.Disable(Gl.CullFace);
            var tint = g.Key.Tint;
            // The group's tint takes the place of the instance colour, so it has to be set again
            // for each group.
            Gl.VertexAttrib4f(Shaders.AttrInstColor, tint.R, tint.G, tint.B, tint.A);
            BindTextures(g.Key.Texture, _textures.White, false);
            _dynamic.Draw(g);
            DrawCalls++;
        }
    }

    /// <summary>
    /// Builds a camera's particles (billboards), lines and trails (bands facing it) into <paramref name="into"/>,
    /// grouped by look; the bench's bare loop builds its geometry with this too.
    /// </summary>
    internal void BuildDynamic(DynamicGeometry into, Camera cam, in Frustum frustum)
    {
        into.Begin();
        var t = cam.Transform;
        // Billboards share one normal, pointing back against the view direction, and lie parallel
        // to the image plane instead of each turning toward the eye.
        Vector3 right = t.Right, up = t.Up, eye = t.Position, toCam = -t.Forward;
        foreach (var e in RenderRegistry.Emitters)
        {
            if (e.ItemCount == 0 || !e.IsAlive() || !cam.SeesLayer(e.SceneObject.Layer)) continue;
            var origin = e.Transform.Position;
            // The emitter's origin stands for all its particles when groups are ordered by
            // distance.
            var g = GroupOf(into, e.Material, ShaderFamily.Particle, Vector3.Distance(eye, origin), _softDisc);
            bool local = !e.WorldSpace;
            var l2w = local ? e.Transform.LocalToWorld : Matrix4x4.Identity;
            for (int i = 0; i < e.ItemCount; i++)
            {
                ref var p = ref e.Items[i];
                var pos = local ? Vector3.Transform(p.Position, l2w) : p.Position;
                float k = p.Progress;
                // Half the particle's present size. A start size of 2, an end factor of 0.5 and
                // progress 0.5 give 2 * 0.75 * 0.5 = 0.75.
                float half = p.StartSize * Maths.LerpUnclamped(1f, e.EndSize, k) * 0.5f;
                // The corners of a square lie about 1.42 half-sides from its centre, so 1.5 covers
                // it at any rotation.
                if (!frustum.Sees(pos, half * 1.5f)) continue;
                var col = p.StartColor with { A = p.StartColor.A * Maths.LerpUnclamped(1f, e.EndAlpha, k) };
                float a = p.Rotation * Maths.Deg2Rad, cos = MathF.Cos(a) * half, sin = MathF.Sin(a) * half;
                // The camera's axes turned by the particle's angle and already scaled to half its
                // size, so the corners are plain sums and differences.
                Vector3 r = right * cos + up * sin, u = up * cos - right * sin;
                DynamicGeometry.Quad(g, pos - r - u, pos + r - u, pos + r + u, pos - r + u, toCam, col, col, col, col);
            }
        }
        foreach (var line in RenderRegistry.Lines)
        {
            if (!line.IsAlive() || !cam.SeesLayer(line.SceneObject.Layer)) continue;
            Vector3 a = line.WorldStart, b = line.WorldEnd;
            // A line this short has no usable direction for Band to work from.
            if (Vector3.DistanceSquared(a, b) < 1e-10f) continue;
            var g = GroupOf(into, line.Material, ShaderFamily.Particle, Vector3.Distance(eye, (a + b) / 2), null);
            Band(g, a, b, line.StartWidth, line.EndWidth, line.StartColor, line.EndColor, eye);
        }
        foreach (var trail in RenderRegistry.Trails)
        {
            if (!trail.IsAlive() || !cam.SeesLayer(trail.SceneObject.Layer) || trail.Points.Count == 0) continue;
            var head = trail.Transform.Position;
            var g = GroupOf(into, trail.Material, ShaderFamily.Particle, Vector3.Distance(eye, head), null);
            // The floor keeps the division below away from zero when a trail's time is zero.
            float now = Clock.Time, life = MathF.Max(trail.Time, 1e-4f);
            var pts = trail.Points;
            Vector3 prev = head;
            float prevK = 0f;
            // Runs from the last point back to the first, starting at the object itself, so the
            // band stays attached between recorded points.
            for (int i = pts.Count - 1; i >= 0; i--)
            {
                var (pos, born) = pts[i];
                // The point's age as a share of the trail's life: 0.5 seconds old in a life of 2
                // gives 0.25, a quarter of the way from start to end width and colour.
                float k = Maths.Clamp01((now - born) / life);
                if (Vector3.DistanceSquared(prev, pos) > 1e-8f)
                {
                    Band(g, prev, pos, Maths.Lerp(trail.StartWidth, trail.EndWidth, prevK), Maths.Lerp(trail.StartWidth, trail.EndWidth, k),
                        Color.Lerp(trail.StartColor, trail.EndColor, prevK), Color.Lerp(trail.StartColor, trail.EndColor, k), eye);
                }
                prev = pos;
                prevK = k;
            }
        }
    }

    private DynamicGeometry.Group GroupOf(DynamicGeometry into, Material? m, ShaderFamily fallback, float distance, Texture? defaultTexture)
    {
        var f = m?.Family ?? fallback;
        // This geometry is drawn with blending in any case; an opaque family falls back to alpha.
        var blend = f.Blend == SurfaceBlend.Opaque ? SurfaceBlend.Alpha : f.Blend;
        var tint = m != null && m.TryGetColor(f.ColorProperty, out var c) ? c : Color.White;
        uint tex = _textures.Get(m?.MainTexture ?? defaultTexture);
        return into.GroupFor(new DynamicGeometry.GroupKey(tex, blend, tint, m?.RenderQueue ?? f.RenderQueue), distance);
    }

    /// <summary>
    /// Draws one flat segment turned toward the eye, with its own width and colour at each end. The
    /// caller makes sure that the ends do not coincide.
    /// </summary>
    private static void Band(DynamicGeometry.Group g, Vector3 a, Vector3 b, float wa, float wb, Color ca, Color cb, Vector3 eye)
    {
        var dir = b - a;
        // Perpendicular to both the segment and the line of sight, so the band shows its full
        // width. For a segment along X seen from +Z the side points along +Y.
        var side = Vector3.Cross(dir, (a + b) / 2 - eye);
        // A segment pointing straight at the eye has no such perpendicular, so the world's up
        // direction is used to find one.
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(dir, Vec3.Up);
        side = Vector3.Normalize(side);
        var n = Vector3.Normalize(eye - (a + b) / 2);
        Vector3 sa = side * (wa / 2), sb = side * (wb / 2);
        DynamicGeometry.Quad(g, a - sa, a + sa, b + sb, b - sb, n, ca, ca, cb, cb);
    }

    // ---------------- copies, captures, warm-up ----------------

    /// <summary>Copies one render texture over another, or over the target of the camera drawing now (the scene image otherwise).</summary>
    public void Blit(RenderTexture source, RenderTexture? destination)
    {
        var src = TargetOf(source);
        if (src == null) return;
        src.Resolve();
        // During a camera's hook this is that camera's target, otherwise the scene image, which
        // may not exist before the first frame.
        var dst = destination != null ? TargetOf(destination) : _currentTarget ?? _sceneBuffer;
        // GL leaves it undefined to sample a texture while drawing into it.
        if (dst == null || dst == src) return;
        if (!_inFrame) Rlgl.DrawRenderBatchActive();
        dst.BindForDrawing();
        Gl.Disable(Gl.DepthTest);
        Gl.Disable(Gl.Blend);
        Gl.Disable(Gl.CullFace);
        Gl.UseProgram(_copyProgram.Id);
        Gl.Uniform1i(_copyProgram.Tex0, 0);
        Gl.ActiveTexture(Gl.Texture0);
        Gl.BindTexture(Gl.Texture2D, src.ColorTexture);
        Gl.BindVertexArray(_emptyVao);
        // Three vertices without any attributes; the vertex shader has to place them itself.
        Gl.DrawArrays(Gl.Triangles, 0, 3);
        DrawCalls++;
        // A given destination is resolved at once so that it can be sampled. The current target is
        // left to whoever is drawing into it, since more will follow.
        if (destination != null) dst.Resolve();
        // Inside a frame the state is left changed: DrawCamera sets what it needs, and DrawFrame
        // restores the rest at the end.
        if (!_inFrame) RestoreState();
    }

    /// <summary>Draws one camera alone into a fresh image of the given size and reads it back.</summary>
    public CapturedFrame? CaptureCamera(Camera camera, int width, int height)
    {
        var rt = new RenderTexture(width, height, 24, "Camera capture") { MsaaSamples = GraphicsQuality.Current.AntiAliasing };
        var previous = camera.TargetTexture;
        Rlgl.DrawRenderBatchActive();
        try
        {
            // The camera is pointed at the temporary texture for the duration, so that its hook
            // and its projection see that target; the finally block puts the former one back.
            camera.TargetTexture = rt;
            // Refills _items, as the list may be from an earlier frame or not yet gathered at all.
            Gather();
            var target = TargetOf(rt);
            if (target == null) return null;
            _currentTarget = target;
            camera.RaiseBeforeRender();
            DrawCamera(camera, target);
            target.Resolve();
            return Read(target);
        }
        finally
        {
            camera.TargetTexture = previous;
            _currentTarget = null;
            // Frees the temporary image on every way out, exceptions included; the pixels were
            // copied out by then.
            ReleaseTarget(rt);
            RestoreState();
        }
    }

    /// <summary>The pixels of a render texture's image, top row first.</summary>
    public CapturedFrame? Capture(RenderTexture rt)
    {
        // Asking for the target may create it, so a texture no camera has drawn into reads back as
        // cleared.
        var t = TargetOf(rt);
        if (t == null) return null;
        t.Resolve();
        var frame = Read(t);
        RestoreState();
        return frame;
    }

    /// <summary>
    /// The caller must have resolved the target first. Reads four bytes per pixel and leaves
    /// framebuffer 0 bound.
    /// </summary>
    private static CapturedFrame Read(GpuTarget t)
    {
        var pixels = new byte[t.Width * t.Height * 4];
        Gl.BindFramebuffer(Gl.Framebuffer, t.Fbo);
        fixed (byte* p = pixels) Gl.ReadPixels(0, 0, t.Width, t.Height, Gl.Rgba, Gl.UnsignedByte, p);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        // GL rows run bottom-up; pictures run top-down.
        int row = t.Width * 4;
        var flipped = new byte[pixels.Length];
        // With three rows, row 0 goes to 2, row 1 stays, and row 2 goes to 0.
        for (int y = 0; y < t.Height; y++) Buffer.BlockCopy(pixels, y * row, flipped, (t.Height - 1 - y) * row, row);
        return new CapturedFrame(t.Width, t.Height, flipped);
    }

    private void ReleaseTarget(RenderTexture rt)
    {
        if (_targets.Remove(rt, out var e)) e.Target?.Dispose();
    }

    /// <summary>The GPU texture of an engine texture (uploaded when needed).</summary>
    public uint TextureId(Texture texture) => _textures.Get(texture);

    /// <summary>Builds the programs of the given families, both shadow variants of the shaded ones; answers the variants built.</summary>
    public int WarmUp(IReadOnlyList<ShaderFamily> families)
    {
        // A set, because families can share a variant: two shaded families of the same surface
        // kind count as 2, not 4. Variants that already existed are counted as well.
        var keys = new HashSet<int>();
        foreach (var f in families)
        {
            ProgramFor((int)f.Surface, f.Shaded, false);
            keys.Add((int)f.Surface * 4 + (f.Shaded ? 2 : 0));
            if (f.Shaded)
            {
                ProgramFor((int)f.Surface, true, true);
                keys.Add((int)f.Surface * 4 + 3);
            }
        }
        return keys.Count;
    }

    /// <summary>Leaves GL as raylib's 2D drawing expects it.</summary>
    private void RestoreState()
    {
        Gl.BindVertexArray(0);
        Gl.UseProgram(0);
        Gl.BindBuffer(Gl.ArrayBuffer, 0);
        // The three units BindTextures uses.
        for (int u = 2; u >= 0; u--)
        {
            Gl.ActiveTexture(Gl.Texture0 + (uint)u);
            Gl.BindTexture(Gl.Texture2D, 0);
        }
        Gl.ActiveTexture(Gl.Texture0);
        Gl.Enable(Gl.Blend);
        Gl.BlendFunc(Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
        Gl.BlendEquation(Gl.FuncAdd);
        Gl.Disable(Gl.DepthTest);
        Gl.DepthMask(1);
        Gl.Disable(Gl.PolygonOffsetFill);
        Gl.Enable(Gl.CullFace);
        Gl.CullFaceMode(Gl.Back);
        Gl.FrontFace(Gl.Ccw);
        Gl.ColorMask(1, 1, 1, 1);
        // Leaves the window's framebuffer bound; a caller that wants another target binds it
        // afterwards.
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    /// <summary>
    /// Needs the GL context to be still current, as the GPU objects are deleted through it.
    /// </summary>
    public void Dispose()
    {
        // Let the GPU finish the frames in flight before their buffers go (a software rasteriser's threads may still read them).
        Gl.Finish();
        foreach (var g in _meshes.Values) g.Dispose();
        _meshes.Clear();
        foreach (var e in _targets.Values) e.Target?.Dispose();
        _targets.Clear();
        foreach (var p in _programs.Values) p.Dispose();
        _programs.Clear();
        _depthProgram.Dispose();
        _copyProgram.Dispose();
        _dynamic.Dispose();
        _shadowMap?.Dispose();
        _sceneBuffer?.Dispose();
        _textures.Dispose();
        // Zeroed after deletion, so these two names are not deleted a second time.
        uint vbo = _instanceVbo, vao = _emptyVao;
        if (vbo != 0) Gl.DeleteBuffers(1, &vbo);
        if (vao != 0) Gl.DeleteVertexArrays(1, &vao);
        _instanceVbo = _emptyVao = 0;
    }
}
