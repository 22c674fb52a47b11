/*
 * Runs once per frame as a render hook and turns the UI system's draw list into raylib batch
 * vertices. Draw walks the units and, for each item, sets the clip and calls Emit, which picks
 * vertices and texture and hands them to Submit; Corner then transforms and colours each vertex.
 * Text takes a detour through TextFor, which keeps a mesh per text until its content, layout,
 * metrics or size changes. The fields for camera, clip and desaturation mirror the state of the
 * draw in progress, and a change of clip or desaturation flushes the batch first. Attach must run
 * before the first Draw.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the canvases into the logical screen, after the 3D scene: the UI system's draw list, unit by unit,
/// as textured triangles with premultiplied colours, masks as scissor rectangles, greyed graphics through
/// the desaturating shader, and world-space canvases projected through their camera onto the screen (over
/// the scene, as a health bar floats over its character). Texts become glyph quads from a font atlas
/// rasterised at the size they are shown at.
/// </summary>
internal sealed unsafe class UiDrawer : IDesktopPart
{
    private DesktopHost _host = null!;
    private Shader _shader;
    private int _locDesaturate;
    private FontCache _fonts = null!;
    private readonly UiTextures _textures = new();
    private readonly Dictionary<UiText, TextMesh> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiText> _deadTexts = new();
    private IDisposable? _hook;
    /// <summary>
    /// The last value sent to the shader. Draw resets it to -1 each frame so that the first graphic
    /// sends its own.
    /// </summary>
    private float _desaturate = -1f;
    /// <summary>
    /// The clip index now in force, where -1 means no scissor. -2 is neither that nor a list index,
    /// so the first SetClip of a frame takes effect whatever state earlier drawing left behind.
    /// </summary>
    private int _clip = -2;
    private uint _white;
    private int _frames;
    /// <summary>
    /// The camera of the unit being drawn, or null for a screen-space unit. Submit, Corner and
    /// PixelScale read it, so it must be set before Emit.
    /// </summary>
    private Camera? _camera;

    /// <summary>Triangles drawn last frame (for benchmarks and tests).</summary>
    public static int TrianglesLastFrame { get; private set; }

    /// <summary>
    /// Glyph quads in the text's local units, with the versions and pixel size they were built for.
    /// Moving the text needs no rebuild, because the matrix is applied in Corner.
    /// </summary>
    private sealed class TextMesh
    {
        public readonly List<UiVertex> Vertices = new();
        public int Version = -1, Layout = -1, Metrics = -1;
        public FontAtlas? Atlas;
        public float EmPixels;
    }

    public void Attach(DesktopHost host)
    {
        _host = host;
        _shader = Raylib.LoadShaderFromMemory(UiShaders.Vertex, UiShaders.Fragment);
        _locDesaturate = Raylib.GetShaderLocation(_shader, "desaturate");
        _fonts = new FontCache();
        // The metrics come from the same font cache that supplies the atlases, so text is measured
        // with the fonts it is drawn in.
        FontMetrics.Current = _fonts.CreateMetrics();
        _white = Rlgl.GetTextureIdDefault();
        _hook = host.Runtime.Loop.AddHook(FramePhase.Render, Draw, RenderOrder.Ui);
        host.Runtime.System<UiSystem>();
    }

    private void Draw()
    {
        var system = UiSystem.CurrentOrNull;
        if (system == null) return;
        var list = system.BuildDrawList();
        TrianglesLastFrame = 0;
        if (list.Items.Count == 0) return;

        // Flushes what was queued before the UI, so it is drawn with its own shader and blend
        // mode.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Corner flips Y, which reverses the winding of the triangles, so culling must be off.
        Rlgl.DisableBackfaceCulling();
        _desaturate = -1f;
        _clip = -2;
        Rlgl.DisableDepthTest();
        foreach (var unit in list.Units)
        {
            if (unit.Count == 0) continue;
            _camera = unit.Camera;
            for (int i = unit.First; i < unit.First + unit.Count; i++)
            {
                var item = list.Items[i];
                // Clip rectangles are in screen space, so world-space units are drawn without one.
                SetClip(_camera == null ? item.Clip : -1, list.Clips);
                Emit(item, _camera != null);
            }
        }
        _camera = null;
        SetClip(-1, list.Clips);
        // Draws the last queued triangles while the UI's shader, blending and culling state still
        // hold.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        // Back to raylib's 2D defaults for what draws after (overlays): culling on, no depth test.
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();

        if (++_frames % 300 == 0) PruneTexts();
    }

    private void SetClip(int clip, List<Rect>? clips)
    {
        if (clip == _clip) return;
        // Triangles already queued belong to the old clip and must be drawn before the scissor
        // changes.
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        if (clip < 0 || clips == null)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // The logical target's framebuffer rows run bottom-up, as the UI's screen space does.
        var r = clips[clip];
        // Rounds outward so that partly covered pixels stay visible: XMin 10.4 and XMax 20.2 give
        // x 10 and width 11. The Math.Max below turns an inverted rectangle into an empty one, as
        // GL rejects negative sizes.
        int x0 = (int)MathF.Floor(r.XMin), y0 = (int)MathF.Floor(r.YMin);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void SetDesaturate(float amount)
    {
        if (amount == _desaturate) return;
        // The uniform applies to a whole batch, so queued triangles are drawn with the old amount
        // first.
        Rlgl.DrawRenderBatchActive();
        _desaturate = amount;
        Raylib.SetShaderValue(_shader, _locDesaturate, amount, ShaderUniformDataType.Float);
    }

    private void Emit(in UiDrawItem item, bool world)
    {
        var g = item.Graphic;
        SetDesaturate(g.Desaturation);
        var tint = g.Tint;
        var mul = new Color(tint.R, tint.G, tint.B, tint.A * item.Alpha);
        Matrix4x4 m = g.Transform.LocalToWorld;

        if (g is UiText text)
        {
            var mesh = TextFor(text, m, world);
            // Flat, unturned screen text keeps each glyph on whole pixels, so it stays sharp.
            bool snap = !world && m.M12 == 0f && m.M21 == 0f && mesh.Vertices.Count % 6 == 0;
            if (mesh.Atlas != null && mesh.Vertices.Count > 0) Submit(mesh.Vertices, mesh.Atlas.Texture.Id, m, mul, world, snap);
            // The caret is drawn even when the text has no glyphs, so an empty field can still
            // show one.
            if (text.CaretVisible) EmitCaret(text, m, mul, world);
            return;
        }
        var verts = g.GetVertices();
        if (verts.Count == 0) return;
        uint tex;
        if (g is UiRenderImage image)
        {
            // A render image without a drawn texture is skipped, while other graphics without a
            // texture fall back to plain white.
            tex = image.Texture is { } rt ? _host.Drawer.DrawnTextureOf(rt) : 0;
            if (tex == 0) return;
        }
        else tex = g.MainTexture is { } t ? _textures.Get(t) : _white;
        Submit(verts, tex, m, mul, world);
    }

    private void Submit(List<UiVertex> verts, uint texture, Matrix4x4 m, Color mul, bool world, bool snap = false)
    {
        float h = Screen.Height;
        // A world-space graphic behind the camera is not drawn.
        if (world && _camera!.WorldToScreenPoint(m.Translation).Z <= _camera.NearClip) return;
        // Quads are the batch's resting mode: a new mode would drop the texture just set, so each triangle goes
        // as a quad whose last corner repeats.
        Rlgl.CheckRenderBatchLimit(verts.Count / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Vector2 shift = Vector2.Zero;
        for (int i = 0; i + 2 < verts.Count; i += 3)
        {
            if (snap && i % 6 == 0)
            {
                // One shift serves both triangles of a glyph, so they stay joined. It is taken
                // from the quad's first vertex, the bottom left: a corner at (10.3, 20.6) gives
                // (-0.3, 0.4).
                var p0 = Vector3.Transform(new Vector3(verts[i].Position, 0f), m);
                shift = new Vector2(MathF.Round(p0.X) - p0.X, MathF.Round(p0.Y) - p0.Y);
            }
            Corner(verts[i], m, mul, world, h, shift);
            Corner(verts[i + 1], m, mul, world, h, shift);
            Corner(verts[i + 2], m, mul, world, h, shift);
            Corner(verts[i + 2], m, mul, world, h, shift);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        TrianglesLastFrame += verts.Count / 3;
    }

    private void Corner(in UiVertex v, in Matrix4x4 m, Color mul, bool world, float h, Vector2 shift)
    {
        var c = v.Color;
        float a = Maths.Clamp01(c.A * mul.A);
        // Colour is multiplied by alpha here to match the premultiplied blend mode: white at alpha
        // 0.5 becomes 128 in all four channels. Colour and texture coordinate must be set before
        // Vertex2f, which stores them with the vertex.
        Rlgl.Color4ub(Byte(c.R * mul.R * a), Byte(c.G * mul.G * a), Byte(c.B * mul.B * a), Byte(a));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        var p = Vector3.Transform(new Vector3(v.Position, 0f), m);
        if (world) p = _camera!.WorldToScreenPoint(p);
        // UI space has Y upward and raylib's 2D space has it downward.
        Rlgl.Vertex2f(p.X + shift.X, h - (p.Y + shift.Y));
    }

    private static byte Byte(float v) => (byte)(Maths.Clamp01(v) * 255f + 0.5f);

    /// <summary>Pixels per local unit where the graphic is drawn (its scale on the screen).</summary>
    private float PixelScale(Matrix4x4 m, bool world, Vector2 at)
    {
        if (!world) return new Vector2(m.M11, m.M12).Length();
        var cam = _camera;
        if (cam == null) return 1f;
        // Projects two points one local unit apart and measures their distance in pixels. The
        // lower bound keeps the scale above zero when the text is seen edge-on.
        var a = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(at, 0), m));
        var b = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(at + Vector2.UnitX, 0), m));
        return MathF.Max(0.01f, new Vector2(b.X - a.X, b.Y - a.Y).Length());
    }

    private TextMesh TextFor(UiText text, Matrix4x4 m, bool world)
    {
        if (!_texts.TryGetValue(text, out var mesh))
        {
            mesh = new TextMesh();
            _texts[text] = mesh;
        }
        var layout = text.Layout;
        float scale = PixelScale(m, world, text.Rect.Rect.Center);
        float emPixels = layout.FontSize * scale;
        // A mesh built at 32 pixels is reused at 32.4 and rebuilt at 32.6. The comparison is with
        // the size it was built for, so slow zooming cannot drift past the limit.
        bool stale = mesh.Version != text.Version || mesh.Layout != text.Rect.LayoutVersion || mesh.Metrics != FontMetrics.Version
                     || MathF.Abs(mesh.EmPixels - emPixels) > 0.5f;
        if (!stale) return mesh;
        mesh.Version = text.Version;
        mesh.Layout = text.Rect.LayoutVersion;
        mesh.Metrics = FontMetrics.Version;
        mesh.EmPixels = emPixels;
        mesh.Vertices.Clear();
        if (layout.Glyphs.Count == 0 || emPixels <= 0f)
        {
            mesh.Atlas = null;
            return mesh;
        }
        var atlas = _fonts.Atlas(text.Bold, emPixels);
        mesh.Atlas = atlas;
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        foreach (var g in layout.Glyphs)
        {
            var glyph = atlas.Get(g.Codepoint);
            if (glyph.Source.Width <= 0 || glyph.Source.Height <= 0) continue;
            // Local units per atlas pixel for this glyph's size.
            float k = g.Size / atlas.EmPixels;
            // Glyph offsets run down from the top of the line while local Y runs up, so OffsetY is
            // subtracted. With a glyph size of 16 and an atlas at 32, k is 0.5.
            float x0 = g.X + glyph.OffsetX * k, y1 = g.LineTop - glyph.OffsetY * k;
            float x1 = x0 + glyph.Source.Width * k, y0 = y1 - glyph.Source.Height * k;
            var s = glyph.Source;
            // The bottom-left corner takes the lower edge of the source rectangle, because atlas
            // rows run downward.
            var uv0 = new Vector2(s.X / tw, (s.Y + s.Height) / th);
            var uv1 = new Vector2((s.X + s.Width) / tw, s.Y / th);
            AddQuad(mesh.Vertices, x0, y0, x1, y1, uv0, uv1, g.Color);
        }
        text.ApplyModifiers(mesh.Vertices);
        return mesh;
    }

    private void EmitCaret(UiText text, Matrix4x4 m, Color mul, bool world)
    {
        var layout = text.Layout;
        float size = layout.FontSize > 0 ? layout.FontSize : text.FontSize;
        var end = layout.EndCaret;
        float top = end.Y - size * (FontMetrics.Current.LineHeight - FontMetrics.Current.Ascent) * 0.3f;
        float bottom = end.Y - size * FontMetrics.Current.LineHeight * 0.95f;
        // The width stays at 2 units up to size 25, then grows: size 50 gives 4.
        float w = MathF.Max(2f, size * 0.08f);
        _caret.Clear();
        AddQuad(_caret, end.X + 1f, bottom, end.X + 1f + w, top, Vector2.Zero, Vector2.One, text.Color);
        Submit(_caret, _white, m, mul, world);
    }

    private readonly List<UiVertex> _caret = new();

    private static void AddQuad(List<UiVertex> v, float x0, float y0, float x1, float y1, Vector2 uv0, Vector2 uv1, Color c)
    {
        var bl = new UiVertex(new(x0, y0), uv0, c);
        var tl = new UiVertex(new(x0, y1), new(uv0.X, uv1.Y), c);
        var tr = new UiVertex(new(x1, y1), uv1, c);
        var br = new UiVertex(new(x1, y0), new(uv1.X, uv0.Y), c);
        // Two triangles in six vertices, starting at the bottom left; the snapping in Submit
        // relies on this grouping.
        v.Add(bl); v.Add(tl); v.Add(tr);
        v.Add(tr); v.Add(br); v.Add(bl);
    }

    private void PruneTexts()
    {
        _deadTexts.Clear();
        // Dead texts are gathered first and removed afterwards, so the dictionary is not changed
        // while its keys are walked.
        foreach (var t in _texts.Keys)
            if (!t.IsAlive()) _deadTexts.Add(t);
        foreach (var t in _deadTexts) _texts.Remove(t);
    }

    public void Dispose()
    {
        // The hook goes first, so Draw is not called again once the textures, fonts and shader are
        // released.
        _hook?.Dispose();
        _texts.Clear();
        _textures.Dispose();
        _fonts.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
