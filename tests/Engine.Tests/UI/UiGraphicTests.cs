/*
 * Checks what UI graphics produce without drawing them: triangle lists from images, glyph layouts
 * from text, and the state of input fields and buttons. The image tests set properties and read
 * GetVertices, using Area and Centroid to judge a shape by its size and place rather than by its
 * exact triangles. The text test reads Layout after changing properties, with no host step
 * between. The input field and button tests send input through the host and step it before
 * checking the result.
 */
using System.Numerics;
using Engine.UI;
using R3;
using Xunit;

namespace Engine.Tests.UI;

public class UiGraphicTests
{
    /// <summary>
    /// Sums triangle areas from the cross product of two edges. The absolute value makes winding
    /// irrelevant, but overlapping triangles count twice, so a matching total also speaks against
    /// gaps and overlaps. An empty list gives 0.
    /// </summary>
    private static float Area(List<UiVertex> v)
    {
        float a = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            Vector2 p = v[i].Position, q = v[i + 1].Position, r = v[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// Averages the triangle centres weighted by area, so the way a shape is cut into triangles
    /// does not shift the result. The total area must not be zero: the division would give NaN, on
    /// which MathF.Sign throws.
    /// </summary>
    private static Vector2 Centroid(List<UiVertex> v)
    {
        Vector2 sum = Vector2.Zero;
        float total = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            Vector2 p = v[i].Position, q = v[i + 1].Position, r = v[i + 2].Position;
            float a = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X)) * 0.5f;
            sum += (p + q + r) / 3f * a;
            total += a;
        }
        return sum / total;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.3f, -1, 0)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 0.3f, 1, 0)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.5f, 0, 1)]
    [InlineData(FillMethod.Radial, FillOrigin.Top, true, 0.25f, 1, 1)]
    [InlineData(FillMethod.Radial, FillOrigin.Top, false, 0.25f, -1, 1)]
    [InlineData(FillMethod.Radial, FillOrigin.Bottom, true, 0.125f, -1, -1)]
    [InlineData(FillMethod.Radial, FillOrigin.Left, true, 0.5f, 0, 1)]
    [InlineData(FillMethod.Radial, FillOrigin.Right, false, 0.875f, 0, 0)]
    public void Fills_show_the_share_of_the_rectangle_on_the_side_their_origin_and_direction_say(
        FillMethod method, FillOrigin origin, bool clockwise, float amount, int sideX, int sideY)
    {
        // A side of 0 in the data means that axis is not checked. For example, a quarter turn
        // clockwise from the top fills the upper right quadrant, so both signs are 1; the 0.875
        // row checks the area alone.
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var img = UiFixture.Image("Fill", canvas, new Vector2(200, 200));
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        var v = img.GetVertices();
        Assert.Equal(0, v.Count % 3);
        // On a square, each eighth of a turn covers an eighth of the area, so the area is the amount.
        Assert.Equal(200f * 200f * amount, Area(v), 1);
        // The rectangle is centred on its local origin, so the sign of the centroid tells the
        // side. A 0.3 fill from the left covers X from -100 to -40 and has its centroid at -70.
        var c = Centroid(v);
        if (sideX != 0) Assert.Equal(sideX, MathF.Sign(c.X));
        if (sideY != 0) Assert.Equal(sideY, MathF.Sign(c.Y));
        // An empty fill must give no vertices at all, not triangles of zero area.
        img.FillAmount = 0;
        Assert.Empty(img.GetVertices());
    }

    [Fact]
    public void Sliced_images_keep_their_border_and_native_size_follows_the_sprite_density()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        // At 2 pixels per unit the 16-pixel border is 8 units wide and the 64-pixel texture has a
        // native size of 32.
        var sprite = new Sprite(new Texture("panel", 64, 64), pixelsPerUnit: 2f, border: SpriteBorder.All(16));
        var img = UiFixture.Image("Panel", canvas, new Vector2(300, 100));
        img.Sprite = sprite;
        img.Kind = ImageKind.Sliced;
        var v = img.GetVertices();
        // Three columns by three rows give nine quads of two triangles, six vertices each.
        Assert.Equal(9 * 6, v.Count);
        // The lower-left corner quad is 8 units (16 pixels at 2 per unit) and samples the texture's corner.
        var xs = v.Select(p => p.Position.X).Distinct().Order().ToArray();
        // Four distinct X values mean that neighbouring quads share exactly equal cuts; the inner
        // ones are 8 units from the edges at -150 and 150.
        Assert.Equal([-150f, -142f, 142f, 150f], xs);
        // The inner corner of the lower-left quad maps 16 of 64 pixels in from the texture's
        // corner: U is 0.25, and V is 1 - 0.25 = 0.75 because V grows downwards.
        Assert.Contains(v, p => p.Position == new Vector2(-142, -42) && MathF.Abs(p.Uv.X - 0.25f) < 1e-5f && MathF.Abs(p.Uv.Y - 0.75f) < 1e-5f);
        Assert.Equal(300f * 100f, Area(v), 1);

        img.FillCenter = false;
        // Without the centre quad, eight of the nine remain.
        Assert.Equal(8 * 6, img.GetVertices().Count);

        img.Kind = ImageKind.Simple;
        img.SetNativeSize();
        Assert.Equal(new Vector2(32, 32), img.Rect.Size);
        Assert.Equal(new Vector2(32, 32), UiLayout.GetSize(img.Rect, 0, LayoutSizeKind.Preferred) * Vector2.One);
    }

    private sealed class Doubler : Component, IVertexModifier
    {
        public void ModifyVertices(List<UiVertex> vertices)
        {
            // The count is taken before the loop, since every insertion lengthens the list and a
            // live count would never be reached.
            int n = vertices.Count;
            for (int i = 0; i < n; i++)
            {
                var copy = vertices[i];
                copy.Position += new Vector2(3, -3);
                copy.Color = Color.Black;
                vertices.Insert(i, copy);
            }
        }
    }

    [Fact]
    public void Vertex_modifiers_edit_the_triangles_and_colour_changes_rebuild_them()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var img = UiFixture.Image("Img", canvas);
        img.Color = Color.Red;
        Assert.Equal(6, img.GetVertices().Count);
        img.SceneObject.AddComponent<Doubler>();
        // The triangles were already built by the check above, so the image is told to rebuild
        // before the modifier's effect is read.
        img.SetDirty();
        var v = img.GetVertices();
        Assert.Equal(12, v.Count);
        // Insertions go in front of the existing vertices, so the last one is still unmodified and
        // carries the image's own colour.
        Assert.Equal(Color.Red, v[^1].Color);
        img.Color = Color.Green;
        // Here the colour setter alone has to trigger the rebuild; there is no SetDirty call.
        Assert.Equal(Color.Green, img.GetVertices()[^1].Color);
        Assert.Equal(0f, img.Desaturation);
        img.Material = UiMaterials.Desaturate;
        Assert.Equal(1f, img.Desaturation);
    }

    [Fact]
    public void Text_reads_colour_tags_wraps_at_words_aligns_and_shrinks_to_fit()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var text = UiFixture.Rect("Label", canvas, new Vector2(400, 60)).SceneObject.AddComponent<UiText>();
        text.FontSize = 20;
        text.Color = Color.White;
        text.Text = "<color=#FF8000>12</color> монет <b>";
        var glyphs = text.Layout.Glyphs;
        // Colour tags are consumed and spaces yield no glyph, while the unsupported tag stays as
        // literal text. Glyph 2 is therefore the first letter after the closing colour tag.
        Assert.Equal("12монет<b>", new string(glyphs.Select(g => (char)g.Codepoint).ToArray()));
        Assert.Equal(Color.FromHex("#FF8000"), glyphs[0].Color);
        Assert.Equal(Color.White, glyphs[2].Color);

        text.RichText = false;
        Assert.Equal('<', (char)text.Layout.Glyphs[0].Codepoint);

        // Right alignment ends each line at the right edge; wrapping breaks between words.
        text.RichText = true;
        text.Alignment = Alignment.TopRight;
        text.Text = "alpha beta gamma delta epsilon zeta eta theta";
        text.Rect.SizeDelta = new Vector2(150, 200);
        var layout = text.Layout;
        Assert.True(layout.LineCount >= 3, $"{layout.LineCount} lines");
        var last = layout.Glyphs[^1];
        // X is the glyph's left side, so its advance, scaled by the font size of 20, is added to
        // reach the end of the line. That should be the box's right edge, 150 / 2 = 75.
        float end = last.X + FontMetrics.Current.Advance(last.Codepoint, false) * 20;
        Assert.Equal(75f, end, 1);
        // The first line starts at the top edge of the 200-high box, 100 above its centre.
        Assert.Equal(100f, layout.Glyphs[0].LineTop, 2);
        Assert.All(layout.Glyphs, g => Assert.InRange(g.X, -75.01f, 75f));

        // Shrinking to fit: a long word in a small box comes out smaller than asked.
        text.Wrap = false;
        text.ShrinkToFit = true;
        text.MinFontSize = 8;
        text.Text = "Congratulations";
        text.Rect.SizeDelta = new Vector2(100, 40);
        // The size must drop below the requested 20 yet respect the minimum of 8. Wrapping is off,
        // so the word has to fit the 100-unit width on a single line.
        Assert.True(text.Layout.FontSize < 20f && text.Layout.FontSize >= 8f, $"size {text.Layout.FontSize}");
        Assert.True(text.Layout.Width <= 100.01f);
    }

    [Fact]
    public void An_input_field_focuses_on_a_tap_takes_typing_and_backspace_and_ends_on_return()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var fieldImage = UiFixture.Image("Field", canvas, new Vector2(400, 60));
        var label = UiFixture.Rect("Text", fieldImage.Transform).SceneObject.AddComponent<UiText>();
        var hint = UiFixture.Rect("Hint", fieldImage.Transform).SceneObject.AddComponent<UiText>();
        hint.Text = "Type a command";
        var field = fieldImage.SceneObject.AddComponent<UiInputField>();
        field.TextComponent = label;
        field.Placeholder = hint;
        var ended = new List<string>();
        field.EndEdit.Subscribe(ended.Add);
        // The hint shows while the field is empty and unfocused, and focusing hides it before
        // anything is typed.
        Assert.True(hint.Enabled);

        host.TapUi("Canvas/Field");
        Assert.True(field.IsFocused);
        Assert.False(hint.Enabled);
        // Typed text and keys reach the field on the next step, so each input is followed by one.
        host.Input.Type("Abc");
        host.Step();
        host.Input.TapKey(Key.Backspace);
        host.Step();
        Assert.Equal("Ab", field.Text);
        Assert.Equal("Ab", label.Text);
        host.Input.TapKey(Key.Return);
        host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(["Ab"], ended);

        // A press elsewhere also ends the edit.
        field.Focus();
        host.Step();
        // The field spans 160 to 560 across around the screen centre, so this point is well
        // outside it. The second entry in ended comes from this tap.
        host.Tap(new Vector2(50, 50));
        Assert.False(field.IsFocused);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void A_pressed_button_tints_its_graphic_and_a_disabled_one_shows_the_disabled_tint()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var button = UiFixture.Button("B", canvas, new Vector2(200, 100));
        // With no fade a tint is reached at once, so the checks below can compare exact colours,
        // even directly after Interactable changes.
        button.FadeDuration = 0f;
        var graphic = button.GetComponent<UiGraphic>()!;
        Assert.Equal(ControlColors.Default.Normal, graphic.Tint);
        host.Press(new Vector2(360, 640));
        host.Step();
        Assert.Equal(ControlColors.Default.Pressed, graphic.Tint);
        host.Release();
        host.Step();
        Assert.Equal(ControlColors.Default.Normal, graphic.Tint);
        button.Interactable = false;
        Assert.Equal(ControlColors.Default.Disabled, graphic.Tint);

        // With a fade the tint moves over real time.
        button.Interactable = true;
        // The order matters: the button is enabled again while the fade is still zero, which
        // resets the tint at once. Only the following change to disabled then fades, unfinished
        // after one step and complete after another 0.2 seconds.
        button.FadeDuration = 0.1f;
        button.Interactable = false;
        host.Step();
        Assert.NotEqual(ControlColors.Default.Disabled, graphic.Tint);
        host.RunFor(0.2f);
        Assert.Equal(ControlColors.Default.Disabled, graphic.Tint);
    }
}
