using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using Glimmoth.Showcase;
using Raylib_cs;

namespace Glimmoth.Bench;

/// <summary>
/// The renderer's frame cost on the showcase level (300 humans stepping and swinging every bone, shadows,
/// decals, blob shadows, effects) against a bare raylib loop that draws the same frame with the same GPU
/// meshes, shader programs, batches and passes (shadow map, scene image, per-frame geometry, resolve), but
/// without the engine's renderer: no gathering, culling, batching or sorting. The bare loop still does a
/// bare program's work each frame: it works every instance's placement out of the live scene (a part's bone,
/// a renderer's transform, a blob shadow's ground point), fills its instance buffers, builds the particles
/// and trails, uploads and draws. Both run in one window in alternating rounds, with the same scene update
/// (the crowd's motion) before them and the same present after; the figures are the scene drawing alone and
/// the whole frame. Under software GL the GPU side hides the CPU side, so the program runs itself a second
/// time under Mesa's no-op driver (GALLIUM_NOOP=1: no pixels drawn, only the CPU's share of GL; bounded
/// frames, as that driver never frees buffers) and prints both. Needs a display (run under xvfb-run).
/// Arguments: [frames per side, default 600] [quality index, default 2 = High].
/// </summary>
public sealed class RenderFrameCost : IFrameCostProgram
{
    public string Name => "render";
    public string Description => "showcase level, 300 moving humans: our renderer against a bare raylib loop drawing the same frame (llvmpipe, then Mesa's no-op driver)";

    private const string ChildFlag = "--no-op-child";
    private const int NoOpFrames = 300;

    public void Run(string[] args)
    {
        bool child = args.Contains(ChildFlag);
        args = args.Where(a => a != ChildFlag).ToArray();
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
        int quality = args.Length > 1 && int.TryParse(args[1], out int q) ? q : 2;
        Log.EchoToConsole = false;
        Measure(frames, quality);
        if (child || Environment.GetEnvironmentVariable("GALLIUM_NOOP") == "1") return;

        // The same program under the no-op driver, in a process of its own (the driver is chosen at start).
        Console.WriteLine();
        // That driver keeps every buffer it was ever given: its run is held to a few hundred frames a side.
        int noOpFrames = Math.Min(frames, NoOpFrames);
        Console.WriteLine($"CPU side: the same measurement under Mesa's no-op driver (GALLIUM_NOOP=1), {noOpFrames} frames a side");
        string exe = Environment.ProcessPath!;
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(RenderFrameCost).Assembly.Location);
        foreach (var a in new[] { "frames", Name, noOpFrames.ToString(CultureInfo.InvariantCulture), quality.ToString(CultureInfo.InvariantCulture), ChildFlag })
            start.ArgumentList.Add(a);
        start.Environment["GALLIUM_NOOP"] = "1";
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (line.Length > 0 && !line.StartsWith("==", StringComparison.Ordinal)) Console.WriteLine("  " + line);
        if (process.ExitCode != 0) Console.WriteLine($"  the no-op run failed ({process.ExitCode}): {errors.Trim()}");
    }

    private static void Measure(int frames, int quality)
    {
        // A warm-up long enough for both sides' code to reach its optimised form before anything is timed.
        const int rounds = 6, warm = 150;
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        RenderShowcase.Scene scene = null!;
        host.Open(_ =>
        {
            GraphicsQuality.Level = quality;
            scene = RenderShowcase.Build(300);
            ShowcaseCrowd.Animate(scene);
        });
        host.Step(warm);
        var record = new FrameRecord();
        host.Drawer.Recording = record;
        host.Step();
        if (!record.Complete) throw new InvalidOperationException("The frame was not recorded.");
        int drawCalls = host.DrawCalls;
        using var bare = new BareLoop(host, record, scene.Camera);

        // The scene drawing of each side is timed inside the frame: ours around the drawer's step, the bare one
        // in its own step at the same place; the rest of the frame (scene update, UI, present) is the same.
        var loop = host.Runtime.Loop;
        bool bareTurn = false, measuring = false;
        long drawStart = 0, bytesStart = 0, ourBytes = 0;
        var oursDraw = new FrameTimes(frames);
        var bareDraw = new FrameTimes(frames);
        using var o1 = loop.AddHook(FramePhase.Render, () =>
        {
            if (bareTurn) return;
            bytesStart = GC.GetAllocatedBytesForCurrentThread();
            drawStart = Stopwatch.GetTimestamp();
        }, RenderOrder.Scene - 1);
        using var o2 = loop.AddHook(FramePhase.Render, () =>
        {
            if (bareTurn || !measuring) return;
            oursDraw.AddSince(drawStart);
            ourBytes += GC.GetAllocatedBytesForCurrentThread() - bytesStart;
        }, RenderOrder.Scene + 1);
        using var b1 = loop.AddHook(FramePhase.Render, () =>
        {
            if (!bareTurn) return;
            long t0 = Stopwatch.GetTimestamp();
            bare.Draw();
            if (measuring) bareDraw.AddSince(t0);
        }, RenderOrder.Scene);

        void Side(bool bareSide, int count, FrameTimes? whole)
        {
            bareTurn = bareSide;
            host.Drawer.Suspended = bareSide;
            for (int i = 0; i < count; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                whole?.AddSince(t0);
            }
        }

        Side(bareSide: true, warm, null);
        Side(bareSide: false, warm, null);
        var oursFrame = new FrameTimes(frames);
        var bareFrame = new FrameTimes(frames);
        int per = Math.Max(1, frames / rounds);
        long frameBytes = 0;
        measuring = true;
        for (int r = 0; r < rounds; r++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            Side(bareSide: false, per, oursFrame);
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            Side(bareSide: true, per, bareFrame);
        }
        measuring = false;
        host.Drawer.Suspended = false;

        var humanMeshes = scene.Humans.SelectMany(hm => hm.Parts).Select(p => host.Drawer.MeshOf(p.Mesh).Id).ToHashSet();
        int humanDraws = record.Main.Count(b => humanMeshes.Contains(b.Mesh.Id)) + record.Shadow.Count(b => humanMeshes.Contains(b.Mesh.Id));
        int humanInstances = scene.Humans.Sum(hm => hm.Parts.Count);
        var (w, h, samples) = host.SceneImage;
        int n = oursFrame.Count;
        Console.WriteLine($"GL renderer: {Gl.RendererName}; quality {GraphicsQuality.Current.Name}: scene image {w}x{h}, {samples} samples, shadow map {record.ShadowSize}");
        Console.WriteLine($"frames measured: {n} per side after {warm} warm-up frames each, in {rounds} alternating rounds; the crowd moves every frame");
        Console.WriteLine($"  scene drawing, ours   {oursDraw.Summary()} (gather, cull, batch, sort, upload, draw)");
        Console.WriteLine($"  scene drawing, bare   {bareDraw.Summary()} (placements from the scene, buffers, upload, draw)");
        Console.WriteLine($"  ratio {oursDraw.Mean / bareDraw.Mean:F2}x (means of the scene drawing), {oursDraw.Median / bareDraw.Median:F2}x (medians)");
        Console.WriteLine($"  whole frame, ours     {oursFrame.Summary()}, {1000 / oursFrame.Mean:F1} fps");
        Console.WriteLine($"  whole frame, bare     {bareFrame.Summary()}, {1000 / bareFrame.Mean:F1} fps");
        Console.WriteLine($"  whole-frame ratio {oursFrame.Mean / bareFrame.Mean:F2}x (same scene update and present on both sides)");
        Console.WriteLine($"  allocated {ourBytes / (double)n:F1} bytes/frame in our scene drawing, {frameBytes / (double)n:F1} bytes/frame in our whole frame");
        Console.WriteLine($"draw calls per frame: {drawCalls} in all ({record.Shadow.Count} shadow-map batches, {record.Main.Count} scene batches, {record.Dynamic.Count} per-frame geometry groups, plus resolve and copy)");
        Console.WriteLine($"the 300 humans: {humanInstances} parts on bones, drawn by {humanDraws} instanced draw calls (scene and shadow passes together; culled parts left out)");
    }

    /// <summary>
    /// The recorded frame drawn straight, with raylib's GL context and the same GL objects: every frame it works
    /// each instance's placement out of the scene, fills the two instance buffers, builds the per-frame geometry,
    /// and issues the recorded passes and batches.
    /// </summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private enum Kind : byte { Part, Renderer, Blob }

        [StructLayout(LayoutKind.Auto)]
        private struct Source
        {
            public Kind Kind;
            public SkinnedMeshRenderer? Skinned;
            public SkinnedPart? Part;
            public MeshRenderer? Renderer;
            public BlobShadow? Blob;
        }

        private readonly DesktopHost _host;
        private readonly FrameRecord _rec;
        private readonly Camera _camera;
        private readonly GpuTarget _scene;
        private readonly ShadowMap? _shadow;
        private readonly DynamicGeometry _dynamic = new();
        private readonly List<DynamicGeometry.Group> _groups = new();
        private readonly InstanceData[] _shadowStream, _mainStream;
        private readonly Source[] _shadowSources, _mainSources;
        private readonly int[] _shadowFirst, _mainFirst;
        private readonly uint _vbo;

        public BareLoop(DesktopHost host, FrameRecord rec, Camera camera)
        {
            _host = host;
            _rec = rec;
            _camera = camera;
            var (w, h, samples) = host.SceneImage;
            _scene = new GpuTarget(w, h, samples, 24, true);
            if (rec.Shadows) _shadow = new ShadowMap(rec.ShadowSize);
            // Made right after the recorded frame, before anything moves again.
            var byPlacement = Placements();
            (_shadowStream, _shadowSources, _shadowFirst) = Concat(rec.Shadow, byPlacement);
            (_mainStream, _mainSources, _mainFirst) = Concat(rec.Main, byPlacement);
            uint vbo;
            Gl.GenBuffers(1, &vbo);
            _vbo = vbo;
        }

        private static (InstanceData[], Source[], int[]) Concat(List<FrameRecord.Batch> batches, Dictionary<Matrix4x4, Source> byPlacement)
        {
            var first = new int[batches.Count];
            var all = new List<InstanceData>();
            var sources = new List<Source>();
            for (int i = 0; i < batches.Count; i++)
            {
                first[i] = all.Count;
                var b = batches[i];
                all.AddRange(b.Instances);
                foreach (var instance in b.Instances)
                {
                    if (!byPlacement.TryGetValue(instance.Model, out var source))
                        throw new InvalidOperationException("An instance of the recorded frame is placed where nothing in the scene is.");
                    sources.Add(source);
                }
            }
            return (all.ToArray(), sources.ToArray(), first);
        }

        /// <summary>
        /// What stands where, in the recorded frame: every skinned part, renderer and blob shadow of the scene by
        /// the placement it had (worked out the drawer's way), so each recorded instance finds what it stands for.
        /// </summary>
        private static Dictionary<Matrix4x4, Source> Placements()
        {
            var byPlacement = new Dictionary<Matrix4x4, Source>();
            foreach (var r in MeshRenderer.Active)
            {
                if (r is SkinnedMeshRenderer s)
                    foreach (var part in s.Parts)
                        if (part.BoneIndex >= 0 && part.BoneIndex < s.Bones.Count)
                            byPlacement.TryAdd(part.Offset * s.Bones[part.BoneIndex].LocalToWorld, new Source { Kind = Kind.Part, Skinned = s, Part = part });
                if (r.Mesh != null) byPlacement.TryAdd(r.Transform.LocalToWorld, new Source { Kind = Kind.Renderer, Renderer = r });
            }
            foreach (var blob in RenderRegistry.BlobShadows) byPlacement.TryAdd(SceneDrawer.BlobPlacement(blob), new Source { Kind = Kind.Blob, Blob = blob });
            return byPlacement;
        }

        // Where each instance is this frame: what a bare program does before it uploads its instances.
        private static void Place(InstanceData[] stream, Source[] sources)
        {
            for (int i = 0; i < stream.Length; i++)
            {
                ref var s = ref sources[i];
                switch (s.Kind)
                {
                    case Kind.Part:
                        stream[i].Model = s.Part!.Offset * s.Skinned!.Bones[s.Part.BoneIndex].LocalToWorld;
                        break;
                    case Kind.Renderer:
                        stream[i].Model = s.Renderer!.Transform.LocalToWorld;
                        break;
                    default:
                        stream[i].Model = SceneDrawer.BlobPlacement(s.Blob!);
                        stream[i].Color.W = s.Blob!.CurrentOpacity;
                        break;
                }
            }
        }

        private void Upload(InstanceData[] stream)
        {
            Gl.BindBuffer(Gl.ArrayBuffer, _vbo);
            // An empty stream still reserves room for one instance, and fixed then yields a null
            // pointer, which GL takes as storage without data. The cast to nint comes before the
            // multiplication, so the byte count is computed at pointer width.
            fixed (InstanceData* p = stream) Gl.BufferData(Gl.ArrayBuffer, (nint)Math.Max(1, stream.Length) * InstanceData.Size, p, Gl.StreamDraw);
        }

        /// <summary>Draws the frame's scene into the logical screen and leaves it bound, as the drawer does.</summary>
        public void Draw()
        {
            Rlgl.DrawRenderBatchActive();
            var drawer = _host.Drawer;
            Place(_mainStream, _mainSources);
            if (_shadow != null)
            {
                Place(_shadowStream, _shadowSources);
                Upload(_shadowStream);
                Gl.BindFramebuffer(Gl.Framebuffer, _shadow.Fbo);
                Gl.Viewport(0, 0, _shadow.Size, _shadow.Size);
                Gl.DepthMask(1);
                Gl.Clear(Gl.DepthBufferBit);
                Gl.Enable(Gl.DepthTest);
                Gl.Disable(Gl.Blend);
                Gl.Enable(Gl.CullFace);
                Gl.Enable(Gl.PolygonOffsetFill);
                Gl.PolygonOffset(1.5f, 4f);
                var dp = drawer.DepthProgram;
                Gl.UseProgram(dp.Id);
                var lvp = _rec.LightViewProjGl;
                Gl.UniformMatrix4fv(dp.ViewProj, 1, 0, (float*)&lvp);
                for (int i = 0; i < _rec.Shadow.Count; i++)
                {
                    var b = _rec.Shadow[i];
                    Gl.BindVertexArray(b.Mesh.Vao);
                    Gl.BindBuffer(Gl.ArrayBuffer, _vbo);
                    GpuMesh.PointInstances(_shadowFirst[i]);
                    b.Mesh.Draw(b.Key.SubMesh, b.Instances.Length);
                }
                Gl.Disable(Gl.PolygonOffsetFill);
            }

            Upload(_mainStream);
            _scene.BindForDrawing();
            var bg = _rec.Background;
            Gl.ClearColor(bg.R, bg.G, bg.B, 1);
            Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
            Gl.Enable(Gl.DepthTest);
            GpuProgram? bound = null;
            for (int i = 0; i < _rec.Main.Count; i++)
            {
                var b = _rec.Main[i];
                var k = b.Key;
                Blend(k.Blend, k.Overlay);
                var p = drawer.ProgramFor(k.Variant >> 2, (k.Variant & 2) != 0, (k.Variant & 1) != 0 && _rec.Shadows);
                if (p != bound)
                {
                    Uniforms(p);
                    bound = p;
                }
                Gl.ActiveTexture(Gl.Texture0);
                Gl.BindTexture(Gl.Texture2D, k.Texture0);
                Gl.ActiveTexture(Gl.Texture0 + 1);
                Gl.BindTexture(Gl.Texture2D, k.Texture2);
                if (_shadow != null)
                {
                    Gl.ActiveTexture(Gl.Texture0 + 2);
                    Gl.BindTexture(Gl.Texture2D, _shadow.DepthTexture);
                }
                Gl.ActiveTexture(Gl.Texture0);
                Gl.BindVertexArray(b.Mesh.Vao);
                Gl.BindBuffer(Gl.ArrayBuffer, _vbo);
                GpuMesh.PointInstances(_mainFirst[i]);
                b.Mesh.Draw(k.SubMesh, b.Instances.Length);
            }

            // Particles, the line and the trail, built for this frame the way the drawer builds them.
            drawer.BuildDynamic(_dynamic, _camera, new Frustum(_camera.ViewProjection));
            if (_dynamic.Upload())
            {
                _groups.Clear();
                _groups.AddRange(_dynamic.Used);
                _groups.Sort(static (a, b) => a.Key.Queue != b.Key.Queue ? a.Key.Queue.CompareTo(b.Key.Queue) : b.Distance.CompareTo(a.Distance));
                var p = drawer.ProgramFor((int)SurfaceKind.Standard, false, false);
                Uniforms(p);
                Gl.VertexAttrib4f(Shaders.AttrModel, 1, 0, 0, 0);
                Gl.VertexAttrib4f(Shaders.AttrModel + 1, 0, 1, 0, 0);
                Gl.VertexAttrib4f(Shaders.AttrModel + 2, 0, 0, 1, 0);
                Gl.VertexAttrib4f(Shaders.AttrModel + 3, 0, 0, 0, 1);
                Gl.VertexAttrib4f(Shaders.AttrInstColor2, 0, 0, 0, 0);
                Gl.VertexAttrib4f(Shaders.AttrInstEmission, 0, 0, 0, 0);
                Gl.VertexAttrib4f(Shaders.AttrInstSt, 1, 1, 0, 0);
                foreach (var g in _groups)
                {
                    Blend(g.Key.Blend, false);
                    Gl.Disable(Gl.CullFace);
                    var t = g.Key.Tint;
                    Gl.VertexAttrib4f(Shaders.AttrInstColor, t.R, t.G, t.B, t.A);
                    Gl.ActiveTexture(Gl.Texture0);
                    Gl.BindTexture(Gl.Texture2D, g.Key.Texture);
                    _dynamic.Draw(g);
                }
            }
            Gl.Disable(Gl.PolygonOffsetFill);
            Gl.BindVertexArray(0);

            _scene.Resolve();
            Gl.BindFramebuffer(Gl.ReadFramebuffer, _scene.Fbo);
            Gl.BindFramebuffer(Gl.DrawFramebuffer, _host.Target.Id);
            var lt = _host.Target.Texture;
            Gl.BlitFramebuffer(0, 0, _scene.Width, _scene.Height, 0, 0, lt.Width, lt.Height, Gl.ColorBufferBit, _scene.Width == lt.Width ? Gl.Nearest : Gl.Linear);
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            Gl.UseProgram(0);
            Gl.Enable(Gl.Blend);
            Gl.BlendFunc(Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
            Gl.Disable(Gl.DepthTest);
            Gl.DepthMask(1);
            Gl.Enable(Gl.CullFace);
            Raylib.BeginTextureMode(_host.Target);
        }

        /// <summary>
        /// Sets the complete blend, depth-write, culling and offset state on each call, so that
        /// nothing carries over from the batch before.
        /// </summary>
        private static void Blend(SurfaceBlend blend, bool overlay)
        {
            if (blend == SurfaceBlend.Opaque)
            {
                Gl.Disable(Gl.Blend);
                Gl.DepthMask(1);
                Gl.Enable(Gl.CullFace);
            }
            else
            {
                Gl.Enable(Gl.Blend);
                Gl.BlendFunc(Gl.SrcAlpha, blend == SurfaceBlend.Additive ? Gl.One : Gl.OneMinusSrcAlpha);
                // Blended surfaces are still tested against depth but do not write it, so they
                // cannot hide what is drawn after them.
                Gl.DepthMask(0);
                Gl.Disable(Gl.CullFace);
            }
            if (overlay)
            {
                Gl.Enable(Gl.PolygonOffsetFill);
                // A negative offset pulls overlays towards the viewer, so they win the depth test
                // against the surface they lie on.
                Gl.PolygonOffset(-1f, -4f);
            }
            else Gl.Disable(Gl.PolygonOffsetFill);
        }

        private void Uniforms(GpuProgram p)
        {
            // Uniform calls write to the program in use, so it has to be selected first.
            Gl.UseProgram(p.Id);
            var vp = _rec.ViewProjGl;
            Gl.UniformMatrix4fv(p.ViewProj, 1, 0, (float*)&vp);
            Gl.Uniform1i(p.Tex0, 0);
            Gl.Uniform1i(p.Tex2, 1);
            Gl.Uniform3f(p.LightDir, _rec.LightDir.X, _rec.LightDir.Y, _rec.LightDir.Z);
            Gl.Uniform3f(p.LightColor, _rec.LightColor.X, _rec.LightColor.Y, _rec.LightColor.Z);
            var amb = RenderSettings.AmbientColor;
            Gl.Uniform3f(p.Ambient, amb.R, amb.G, amb.B);
            Gl.Uniform3f(p.ViewPos, _rec.Eye.X, _rec.Eye.Y, _rec.Eye.Z);
            var fog = RenderSettings.FogColor;
            Gl.Uniform4f(p.FogColor, fog.R, fog.G, fog.B, fog.A);
            Gl.Uniform3f(p.Fog, RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.Fog ? 1f : 0f);
            Gl.Uniform1f(p.Time, Clock.Time);
            // A negative location means the program has no shadow sampler. Such programs, and
            // frames recorded without shadows, skip the light matrix and shadow parameters.
            if (p.ShadowMap >= 0 && _rec.Shadows)
            {
                Gl.Uniform1i(p.ShadowMap, 2);
                var lvp = _rec.LightViewProjGl;
                Gl.UniformMatrix4fv(p.LightViewProj, 1, 0, (float*)&lvp);
                var s = _rec.ShadowParams;
                Gl.Uniform4f(p.Shadow, s.X, s.Y, s.Z, s.W);
            }
        }

        /// <summary>
        /// Frees only what the constructor and field initialisers created. Meshes, programs and the
        /// output texture belong to the host and are left alone.
        /// </summary>
        public void Dispose()
        {
            _scene.Dispose();
            _shadow?.Dispose();
            _dynamic.Dispose();
            uint vbo = _vbo;
            Gl.DeleteBuffers(1, &vbo);
        }
    }
}
