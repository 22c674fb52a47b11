using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Glimmoth.Showcase;
using Raylib_cs;

namespace Glimmoth.Bench;

/// <summary>
/// The renderer's frame cost on the showcase level (300 humans, shadows, decals, blob shadows, effects)
/// against a bare raylib loop that draws the same GPU meshes with the same shader programs, the same
/// instance data and the same passes (shadow map, scene image, per-frame geometry, resolve, present), but
/// without the engine: no scene traversal, no gathering, culling, batching or sorting. Both run in one
/// window, alternating in rounds so machine noise hits both alike. Needs a display (run under xvfb-run).
/// Arguments: [frames per side, default 600] [quality index, default 2 = High].
/// </summary>
public sealed class RenderFrameCost : IFrameCostProgram
{
    public string Name => "render";
    public string Description => "showcase level, 300 humans: our renderer against a bare raylib loop of the same draws";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
        int quality = args.Length > 1 && int.TryParse(args[1], out int q) ? q : 2;
        const int rounds = 6, warm = 20;
        Log.EchoToConsole = false;
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        RenderShowcase.Scene scene = null!;
        host.Open(_ =>
        {
            GraphicsQuality.Level = quality;
            scene = RenderShowcase.Build(300);
        });
        host.Step(warm);
        var record = new FrameRecord();
        host.Drawer.Recording = record;
        host.Step();
        if (!record.Complete) throw new InvalidOperationException("The frame was not recorded.");
        int drawCalls = host.DrawCalls;
        using var bare = new BareLoop(host, record);
        for (int i = 0; i < warm; i++) bare.Frame();

        var ours = new List<double>();
        var theirs = new List<double>();
        var prepare = new List<double>();
        int per = Math.Max(1, frames / rounds);
        for (int r = 0; r < rounds; r++)
        {
            ours.AddRange(Time(per, () =>
            {
                host.Step();
                prepare.Add(host.Drawer.PrepareMilliseconds);
            }));
            theirs.AddRange(Time(per, bare.Frame));
        }

        // Batches that draw human parts (the box of the shoes is shared with the obstacles, so those batches carry both).
        var humanMeshes = scene.Humans.SelectMany(hm => hm.Parts).Select(p => host.Drawer.MeshOf(p.Mesh).Id).ToHashSet();
        int humanDraws = record.Main.Count(b => humanMeshes.Contains(b.Mesh.Id)) + record.Shadow.Count(b => humanMeshes.Contains(b.Mesh.Id));
        int humanInstances = scene.Humans.Sum(hm => hm.Parts.Count);
        var (w, h, samples) = host.SceneImage;
        Console.WriteLine($"quality {GraphicsQuality.Current.Name}: scene image {w}x{h}, {samples} samples, shadow map {record.ShadowSize}");
        Console.WriteLine($"frames measured: {ours.Count} per side after {warm} warm-up frames, in {rounds} alternating rounds");
        Console.WriteLine($"our renderer (whole frame: loop, gather, cull, batch, draw, present): {Summary(ours)}");
        Console.WriteLine($"bare raylib loop (same draws replayed):                          {Summary(theirs)}");
        Console.WriteLine($"ratio of means: {ours.Average() / theirs.Average():0.000}x; ratio of medians: {Median(ours) / Median(theirs):0.000}x");
        Console.WriteLine($"the renderer's own CPU work per frame (gather, cull, batch, sort; GL calls excluded): mean {prepare.Average():0.000} ms");
        Console.WriteLine($"draw calls per frame: {drawCalls} in all ({record.Shadow.Count} shadow-map batches, {record.Main.Count} scene batches, {record.Dynamic.Count} per-frame geometry groups, plus resolve and copy)");
        Console.WriteLine($"the 300 humans: {humanInstances} parts on bones, drawn by {humanDraws} instanced draw calls (scene and shadow passes together; culled parts left out)");
    }

    private static double[] Time(int frames, Action frame)
    {
        var t = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            t[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        return t;
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    private static string Summary(List<double> v) => $"mean {v.Average():0.00} ms, median {Median(v):0.00} ms, {1000 / v.Average():0.0} fps";

    /// <summary>Straight-line drawing of a recorded frame with raylib's frame calls and the same GL objects.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly DesktopHost _host;
        private readonly FrameRecord _rec;
        private readonly GpuTarget _scene;
        private readonly ShadowMap? _shadow;
        private readonly DynamicGeometry _dynamic = new();
        private readonly InstanceData[] _shadowStream, _mainStream;
        private readonly int[] _shadowFirst, _mainFirst;
        private readonly uint _vbo;

        public BareLoop(DesktopHost host, FrameRecord rec)
        {
            _host = host;
            _rec = rec;
            var (w, h, samples) = host.SceneImage;
            _scene = new GpuTarget(w, h, samples, 24, true);
            if (rec.Shadows) _shadow = new ShadowMap(rec.ShadowSize);
            (_shadowStream, _shadowFirst) = Concat(rec.Shadow);
            (_mainStream, _mainFirst) = Concat(rec.Main);
            uint vbo;
            Gl.GenBuffers(1, &vbo);
            _vbo = vbo;
        }

        private static (InstanceData[], int[]) Concat(List<FrameRecord.Batch> batches)
        {
            var first = new int[batches.Count];
            var all = new List<InstanceData>();
            for (int i = 0; i < batches.Count; i++)
            {
                first[i] = all.Count;
                all.AddRange(batches[i].Instances);
            }
            return (all.ToArray(), first);
        }

        private void Upload(InstanceData[] stream)
        {
            Gl.BindBuffer(Gl.ArrayBuffer, _vbo);
            fixed (InstanceData* p = stream) Gl.BufferData(Gl.ArrayBuffer, (nint)Math.Max(1, stream.Length) * InstanceData.Size, p, Gl.StreamDraw);
        }

        public void Frame()
        {
            Raylib.BeginTextureMode(_host.Target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Rlgl.DrawRenderBatchActive();
            var drawer = _host.Drawer;
            if (_shadow != null)
            {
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

            _dynamic.Begin();
            foreach (var g in _rec.Dynamic)
            {
                var group = _dynamic.GroupFor(g.Key, 0f);
                group.Vertices.AddRange(g.Vertices);
                group.Indices.AddRange(g.Indices);
            }
            if (_dynamic.Upload())
            {
                var p = drawer.ProgramFor((int)SurfaceKind.Standard, false, false);
                Uniforms(p);
                Gl.VertexAttrib4f(Shaders.AttrModel, 1, 0, 0, 0);
                Gl.VertexAttrib4f(Shaders.AttrModel + 1, 0, 1, 0, 0);
                Gl.VertexAttrib4f(Shaders.AttrModel + 2, 0, 0, 1, 0);
                Gl.VertexAttrib4f(Shaders.AttrModel + 3, 0, 0, 0, 1);
                Gl.VertexAttrib4f(Shaders.AttrInstColor2, 0, 0, 0, 0);
                Gl.VertexAttrib4f(Shaders.AttrInstEmission, 0, 0, 0, 0);
                Gl.VertexAttrib4f(Shaders.AttrInstSt, 1, 1, 0, 0);
                foreach (var g in _dynamic.Used)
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
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var src = new Rectangle(0, 0, lt.Width, -lt.Height);
            float scale = MathF.Min((float)Raylib.GetScreenWidth() / lt.Width, (float)Raylib.GetScreenHeight() / lt.Height);
            var dst = new Rectangle((Raylib.GetScreenWidth() - lt.Width * scale) / 2, (Raylib.GetScreenHeight() - lt.Height * scale) / 2, lt.Width * scale, lt.Height * scale);
            Raylib.DrawTexturePro(lt, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }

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
                Gl.DepthMask(0);
                Gl.Disable(Gl.CullFace);
            }
            if (overlay)
            {
                Gl.Enable(Gl.PolygonOffsetFill);
                Gl.PolygonOffset(-1f, -4f);
            }
            else Gl.Disable(Gl.PolygonOffsetFill);
        }

        private void Uniforms(GpuProgram p)
        {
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
            if (p.ShadowMap >= 0 && _rec.Shadows)
            {
                Gl.Uniform1i(p.ShadowMap, 2);
                var lvp = _rec.LightViewProjGl;
                Gl.UniformMatrix4fv(p.LightViewProj, 1, 0, (float*)&lvp);
                var s = _rec.ShadowParams;
                Gl.Uniform4f(p.Shadow, s.X, s.Y, s.Z, s.W);
            }
        }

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
