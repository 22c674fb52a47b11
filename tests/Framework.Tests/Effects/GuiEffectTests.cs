/*
 * Checks how desaturation and grey effects are laid over a UI subtree and taken off again. Start
 * makes a host and the effect component, and Control builds a small button tree with known colours
 * and a material of its own. The tests apply effects under an owner, compare materials and
 * colours, then reset by the same owner and look for the starting values. Effects of several
 * owners can lie on one graphic, tracked by a GuiEffectState component on it.
 */
using Engine;
using Engine.UI;
using Quorvel.Utils.Desaturate;
using Quorvel.Utils.GuiEffect;
using Xunit;

namespace Framework.Tests.Effects;

public class GuiEffectTests
{
    private static readonly Color Blue = new(0.2f, 0.4f, 0.8f, 1f);
    private static readonly Color TextColor = new(1f, 0.8f, 0.4f, 0.9f);

    /// <summary>
    /// The tree is Button with children Label and Icon; Icon holds Badge, which holds Star. It
    /// hangs under no canvas, since the tests read component values and draw nothing.
    /// </summary>
    private sealed class Control
    {
        public readonly SceneObject Root;
        public readonly UiImage Background;
        public readonly UiText Label;
        public readonly UiImage Icon;
        public readonly UiImage Skipped;
        /// <summary>
        /// A separate instance, so that Assert.Same can tell the restored material from a default
        /// or a look-alike.
        /// </summary>
        public readonly Material Own = new("Own", "UI");

        public Control()
        {
            Root = SceneObject.Create("Button", null, o => new UiRect(o));
            Background = Root.AddComponent<UiImage>();
            Background.Color = Blue;
            Background.Material = Own;
            var label = SceneObject.Create("Label", Root.Transform, o => new UiRect(o));
            Label = label.AddComponent<UiText>();
            Label.Color = TextColor;
            var icon = SceneObject.Create("Icon", Root.Transform, o => new UiRect(o));
            Icon = icon.AddComponent<UiImage>();
            var badge = SceneObject.Create("Badge", icon.Transform, o => new UiRect(o));
            // The mark sits on the parent of the star image, so the tests show that it covers what
            // lies below it and not just its own object.
            badge.AddComponent<SkipDesaturate>();
            Skipped = SceneObject.Create("Star", badge.Transform, o => new UiRect(o)).AddComponent<UiImage>();
        }
    }

    /// <summary>
    /// Returns the host along with the effect because the caller has to dispose it; the tests do so
    /// through a using declaration.
    /// </summary>
    private static (HeadlessHost, GuiEffect) Start()
    {
        var host = new HeadlessHost();
        var effect = new SceneObject("GuiEffect").AddComponent<GuiEffect>();
        return (host, effect);
    }

    [Fact]
    public void Desaturation_reaches_the_subtree_but_skips_marked_parts_and_keeps_text_material()
    {
        var (host, effect) = Start();
        using var _ = host;
        var c = new Control();
        GuiEffect.DesaturateEnable(true, c.Root, effect, desaturateTextColor: true);

        Assert.Same(UiMaterials.Desaturate, c.Background.Material);
        Assert.Equal(1f, c.Background.Desaturation);
        Assert.Equal(Blue, c.Background.Color);
        Assert.Same(UiMaterials.Desaturate, c.Icon.Material);
        Assert.Null(c.Skipped.Material);
        // A skipped graphic gets no tracking component either, so there is nothing on it to undo.
        Assert.Null(c.Skipped.GetComponent<GuiEffectState>());
        // The engine's own text keeps its material and shows a quarter of its colour, alpha kept.
        Assert.Null(c.Label.Material);
        // A quarter of (1, 0.8, 0.4) is (0.25, 0.2, 0.1), with alpha staying at 0.9.
        Assert.Equal(new Color(0.25f, 0.2f, 0.1f, 0.9f), c.Label.Color);

        GuiEffect.DesaturateEnable(false, c.Root, effect, desaturateTextColor: true);
        Assert.Same(c.Own, c.Background.Material);
        Assert.Equal(TextColor, c.Label.Color);
        Assert.Null(c.Icon.Material);
        // Destruction is flagged at once, but the component can still be fetched until the next
        // step removes it.
        Assert.True(c.Background.GetComponent<GuiEffectState>()!.Destroyed);
        host.Step();
        Assert.Null(c.Background.GetComponent<GuiEffectState>());
    }

    [Fact]
    public void Each_owner_holds_one_effect_and_the_control_comes_back_with_the_last_reset()
    {
        var (host, effect) = Start();
        using var _ = host;
        var c = new Control();
        // An owner can be a plain object; it serves as the key under which the effect is held.
        var tab = new object();
        GuiEffect.Desaturate(c.Root, effect, true);
        GuiEffect.Desaturate(c.Root, effect, true);
        GuiEffect.Desaturate(c.Root, tab, true);
        // Three calls by two owners give two effects, so a repeated call does not need a second
        // reset.
        Assert.Equal(2, c.Background.GetComponent<GuiEffectState>()!.EffectCount);

        GuiEffect.Reset(c.Root, effect);
        // The other owner's effect is still in place, so the original material must not come back
        // yet.
        Assert.Same(UiMaterials.Desaturate, c.Background.Material);
        GuiEffect.Reset(c.Root, tab);
        Assert.Same(c.Own, c.Background.Material);
        Assert.Equal(Blue, c.Background.Color);
    }

    [Fact]
    public void A_grey_effect_under_a_desaturation_shows_once_the_desaturation_is_reset()
    {
        var (host, effect) = Start();
        using var _ = host;
        effect.GrayColor = new Color(0.4f, 0.4f, 0.4f, 1f);
        var c = new Control();
        var greyOwner = new object();
        GuiEffect.Desaturate(c.Root, effect, false);
        GuiEffect.GrayEffect(c.Root, greyOwner);
        // Desaturation wins although the grey effect was applied later, and the colour stays the
        // original one while it is on top.
        Assert.Same(UiMaterials.Desaturate, c.Background.Material);
        Assert.Equal(Blue, c.Background.Color);
        // The grey effect honours no skip mark.
        Assert.Equal(effect.GrayColor, c.Skipped.Color);

        GuiEffect.Reset(c.Root, effect);
        // With the desaturation gone, the grey colour appears on the graphic's own material, so
        // the two resets do not depend on each other.
        Assert.Equal(effect.GrayColor, c.Background.Color);
        Assert.Same(c.Own, c.Background.Material);
    }

    [Fact]
    public void Reset_stops_at_a_graphic_that_never_received_an_effect()
    {
        var (host, effect) = Start();
        using var _ = host;
        var c = new Control();
        GuiEffect.Desaturate(c.Icon.SceneObject, effect, true);
        // The root's background holds no effect, so the walk ends there and never reaches the icon
        // below, which stays desaturated.
        GuiEffect.Reset(c.Root, effect);
        Assert.Same(UiMaterials.Desaturate, c.Icon.Material);
    }

    [Fact]
    public void A_second_instance_removes_its_own_object()
    {
        var (host, effect) = Start();
        using var _ = host;
        var second = new SceneObject("Another").AddComponent<GuiEffect>();
        // The duplicate's object is checked after a step, and the first instance must remain the
        // registered one.
        host.Step();
        Assert.False(second.SceneObject.IsAlive());
        Assert.Same(effect, GuiEffect.Instance);
    }
}
