/*
 * Checks window and label effects, the outline mesh, safe-area anchoring and particle clean-up on
 * a headless engine. Each test starts its own host, builds objects by hand and steps time with
 * RunFor or Step, then reads scales, vertices, anchors or liveness. The host has to exist before
 * the objects are made, and frame times of 0.05 s keep the timed tests to a few steps.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Framework.Tests.UI;

public class WindowEffectsTests
{
    /// <summary>
    /// Passes a UiRect as the object's transform, which is why the tests can cast Transform to
    /// UiRect; a null parent leaves the object at the root.
    /// </summary>
    private static SceneObject Ui(string name, Transform? parent = null) => SceneObject.Create(name, parent, o => new UiRect(o));

    [Fact]
    public void Popup_elements_grow_back_to_their_scale_and_a_restart_never_shrinks_them()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var window = Ui("Window");
        var fx = window.AddComponent<UIWindowPopupFx>();
        var a = Ui("A", window.Transform);
        var b = Ui("B", window.Transform);
        var hidden = Ui("Hidden", window.Transform);
        hidden.SetActive(false);
        b.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        fx.elements.AddRange([a.Transform, b.Transform, hidden.Transform]);
        int ended = 0;
        fx.EffectEnded += () => ended++;

        fx.StartFx();
        // Read before any step, so StartFx itself must set the start scale: 0.3 of each element's
        // own scale, 0.3 * 1 for A and 0.3 * 2 = 0.6 for B.
        Assert.Equal(0.3f, a.Transform.LocalScale.X, 4);
        Assert.Equal(0.6f, b.Transform.LocalScale.X, 4);
        host.RunFor(0.2f);
        fx.StartFx();
        // The cut-short tweens completed (two ends) and the new entrance starts from the final scales again.
        Assert.Equal(2, ended);
        Assert.Equal(0.6f, b.Transform.LocalScale.X, 4);
        host.RunFor(0.55f);
        Assert.Equal(1f, a.Transform.LocalScale.X, 4);
        // The elements are staggered: 0.55 s after the restart A is full size while B, later in
        // the list, is still growing and needs the next 0.2 s.
        Assert.NotEqual(2f, b.Transform.LocalScale.X);
        host.RunFor(0.2f);
        Assert.Equal(2f, b.Transform.LocalScale.X, 4);
        // The inactive element is skipped: its scale is untouched and it adds no end to the count
        // below.
        Assert.Equal(Vector3.One, hidden.Transform.LocalScale);
        // Two ends from the cut-short run plus two from the full one.
        Assert.Equal(4, ended);
    }

    [Fact]
    public void A_popped_label_holds_then_shrinks_away_and_deactivates()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var label = Ui("Label");
        // Switched off before the effect is added, so that the activation below is what starts the
        // entrance.
        label.SetActive(false);
        var fx = label.AddComponent<LabelPopupFx>();
        label.SetActive(true);
        Assert.Equal(0.3f, label.Transform.LocalScale.X, 4);
        // 1.2 s covers the pop-in and falls within the hold; the next 0.9 s, 2.1 s in all, covers
        // the rest of the hold and the shrinking.
        host.RunFor(1.2f);
        Assert.Equal(1f, label.Transform.LocalScale.X, 4);
        Assert.True(label.ActiveSelf);
        host.RunFor(0.9f);
        Assert.False(label.ActiveSelf);
        Assert.Equal(0f, label.Transform.LocalScale.X, 4);

        // Shown again, it pops in afresh from its start scale.
        label.SetActive(true);
        // The previous run left the scale at 0, so the entrance must set its start scale again
        // rather than grow from what it finds.
        Assert.Equal(fx.startScale, label.Transform.LocalScale.X, 4);
        host.RunFor(0.6f);
        Assert.Equal(1f, label.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_outline_draws_eight_shifted_copies_beneath_the_graphic()
    {
        using var host = new HeadlessHost();
        var obj = Ui("Title");
        ((UiRect)obj.Transform).SizeDelta = new Vector2(10, 10);
        var image = obj.AddComponent<UiImage>();
        image.Color = new Color(1f, 1f, 1f, 0.5f);
        var outline = obj.AddComponent<CustomOutline>();
        outline.m_size = 2f;
        outline.effectColor = new Color(0f, 0f, 0f, 1f);

        var v = image.GetVertices();
        // Nine quads of six vertices each: eight copies and the graphic, which therefore starts at
        // index 8 * 6 = 48.
        Assert.Equal(54, v.Count);
        // The graphic itself comes last; the first copy is shifted by (d, d) in the outline colour with its alpha.
        Assert.Equal(new Vector2(-5, -5), v[48].Position);
        Assert.Equal(image.Color, v[48].Color);
        // With m_size 2 the corner (-5, -5) moves to (-3, -3).
        Assert.Equal(new Vector2(-3, -3), v[0].Position);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), v[0].Color);
        // Index 42 = 7 * 6 opens the eighth copy, which is shifted by (0, -3), farther along its
        // axis than the diagonal copy's 2.
        Assert.Equal(new Vector2(-5, -8), v[42].Position);

        outline.glintEffect = true;
        outline.glintVertex = 1;
        outline.glintWidth = 0;
        outline.glintColor = Color.Red;
        image.SetDirty();
        v = image.GetVertices();
        // Skipping the 48 outline vertices leaves the graphic's own six; a width of 0 tints the
        // single vertex at glintVertex.
        Assert.Equal([false, true, false, false, false, false], v.Skip(48).Select(x => x.Color == Color.Red));
    }

    [Fact]
    public void Safe_area_fits_the_panel_and_refuses_objects_without_a_ui_rectangle()
    {
        // A phone with a notch: 90 px at the top, 40 px at the bottom and 20 px at either side are not safe.
        using var host = new HeadlessHost(safeArea: new Rect(20f, 40f, 680f, 1150f));
        using var log = new LogCapture();
        var panel = Ui("Panel");
        panel.AddComponent<SafeArea>();
        // Anchors are fractions of the 720 x 1280 screen: the far corner is 20 + 680 = 700 and 40
        // + 1150 = 1190, which leaves the 90 px at the top.
        Assert.Equal(new Vector2(20f / 720f, 40f / 1280f), ((UiRect)panel.Transform).AnchorMin);
        Assert.Equal(new Vector2(700f / 720f, 1190f / 1280f), ((UiRect)panel.Transform).AnchorMax);

        // Made without the UiRect factory, so it has a plain transform and nothing to anchor.
        var plain = new SceneObject("Plain");
        plain.AddComponent<SafeArea>();
        host.Step();
        Assert.Contains("Cannot apply safe area - no RectTransform found on Plain", log.Errors);
        Assert.False(plain.IsAlive());
    }

    [Fact]
    public void A_finished_particle_effect_removes_its_object()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var obj = new SceneObject("Puff");
        var ps = obj.AddComponent<ParticleEmitter>();
        ps.Duration = 0.2f;
        ps.StartLifetime = new FloatRange(0.2f, 0.2f);
        obj.AddComponent<DestroyAfterPlay>();
        // Emission lasts 0.2 s and a particle lives 0.2 s, so the effect is over after about 0.4
        // s: 0.1 s is still inside it, 1.1 s well past.
        host.RunFor(0.1f);
        Assert.True(obj.IsAlive());
        host.RunFor(1f);
        Assert.False(obj.IsAlive());
    }
}
