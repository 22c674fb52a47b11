/*
 * Exercises small interface components on objects built by hand in a headless host: the two that
 * fit a panel to the safe area, the one that greys an image, and the maps that look up colours and
 * sprites by key. Panel supplies a full-size rectangle under a canvas, and the tests create the
 * host before they call it. Checks follow a step where a component works in the frame loop, and
 * come directly after AddComponent where it works on waking.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.UI;
using TestSupport;
using Xunit;

namespace Game.Tests.Windows;

public class TemplateComponentTests
{
    // A phone with a notch and rounded corners: 60 px at the top, 30 px at the bottom and 20 px at either side
    // are not safe.
    private static readonly Rect Notched = new(20f, 30f, 680f, 1190f);

    /// <summary>
    /// The casts hold because the factory passed to Create makes a UiRect as the object's
    /// transform. Stretch leaves the anchors at zero and one, the state that an untouched panel
    /// keeps.
    /// </summary>
    private static UiRect Panel(string name = "Panel")
    {
        var canvas = SceneObject.Create("Canvas", null, static o => new UiRect(o));
        canvas.AddComponent<Canvas>();
        var panel = SceneObject.Create(name, canvas.Transform, static o => new UiRect(o));
        ((UiRect)panel.Transform).Stretch();
        return (UiRect)panel.Transform;
    }

    [Fact]
    public void A_safe_area_equal_to_the_screen_gives_full_anchors()
    {
        using var host = new HeadlessHost();
        var panel = Panel();
        // Moves an anchor away from the stretched state first; otherwise the expected zero would
        // be there even if the fitter did nothing.
        panel.AnchorMin = new Vector2(0.2f);
        panel.SceneObject.AddComponent<SafeAreaFitter>();
        host.Step();
        Assert.Equal((Vector2.Zero, Vector2.One), (panel.AnchorMin, panel.AnchorMax));
    }

    /// <summary>
    /// The screen is 720 by 1280 and y counts from the bottom. The safe rectangle ends at 20 + 680
    /// = 700 and 30 + 1190 = 1220, so the anchors are these edges divided by the screen's size. An
    /// axis that is not fitted spans 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(true, true, 20f / 720f, 30f / 1280f, 700f / 720f, 1220f / 1280f)]
    [InlineData(true, false, 20f / 720f, 0f, 700f / 720f, 1f)]
    [InlineData(false, true, 0f, 30f / 1280f, 1f, 1220f / 1280f)]
    [InlineData(false, false, 0f, 0f, 1f, 1f)]
    public void A_notch_moves_the_fitted_axes_only(bool horizontal, bool vertical, float x0, float y0, float x1, float y1)
    {
        using var host = new HeadlessHost(safeArea: Notched);
        var panel = Panel();
        var fitter = panel.SceneObject.AddComponent<SafeAreaFitter>();
        fitter.FitHorizontaly = horizontal;
        fitter.FitVerticaly = vertical;
        host.Step();
        Assert.Equal(x0, panel.AnchorMin.X, 5);
        Assert.Equal(y0, panel.AnchorMin.Y, 5);
        Assert.Equal(x1, panel.AnchorMax.X, 5);
        Assert.Equal(y1, panel.AnchorMax.Y, 5);
    }

    [Fact]
    public void A_fitter_meant_for_the_other_platform_leaves_its_panel_alone()
    {
        using var host = new HeadlessHost(safeArea: Notched);
        var panel = Panel();
        var fitter = panel.SceneObject.AddComponent<SafeAreaFitter>();
        // The notch makes this check telling: a fitter that acted would put the lower anchor at
        // 20/720 and 30/1280 instead of leaving it at zero.
        fitter.Platforms = SafeAreaFitter.TargetPlatforms.IOS;
        host.Step();
        Assert.Equal((Vector2.Zero, Vector2.One), (panel.AnchorMin, panel.AnchorMax));
        Assert.False(fitter.CorrectPlatform());
    }

    [Fact]
    public void The_safe_area_fits_its_panel_once_when_it_wakes_and_an_object_without_a_rectangle_is_removed()
    {
        using var host = new HeadlessHost(safeArea: Notched);
        using var log = new LogCapture();
        var panel = Panel();
        var area = panel.SceneObject.AddComponent<SafeArea>();
        // No step comes before these checks, as the fitting is done by the time AddComponent
        // returns.
        Assert.Equal(new Vector2(20f / 720f, 30f / 1280f), area.panel!.AnchorMin);
        Assert.Equal(new Vector2(700f / 720f, 1220f / 1280f), area.panel.AnchorMax);

        var plain = new SceneObject("Plain");
        plain.AddComponent<SafeArea>();
        host.Step();
        Assert.True(plain.IsDestroyed);
        Assert.Contains("Cannot apply safe area - no RectTransform found on Plain", log.Errors);
    }

    [Fact]
    public void A_saturated_sprite_draws_from_its_own_grey_copy_of_the_material_and_drops_it_when_destroyed()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Shared UI", "UI");
        shared.SetFloat(UiMaterials.DesaturateProperty, 0f);
        var panel = Panel();
        var image = panel.SceneObject.AddComponent<UiImage>();
        image.Material = shared;
        var saturated = panel.SceneObject.AddComponent<SaturatedSprite>();
        saturated.SaturatedImage = image;
        host.Step();

        var copy = image.Material!;
        Assert.NotSame(shared, copy);
        Assert.Equal(1f, image.Desaturation);
        Assert.Equal(0f, shared.GetFloat(UiMaterials.DesaturateProperty));

        SceneObject.Destroy(saturated);
        host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(shared.IsDestroyed);
    }

    [Fact]
    public void Maps_answer_the_first_entry_of_a_key_and_log_a_missing_one()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var red = Color.FromHex("#FF0000");
        // The second hot entry is black, so taking the last match would show, and Cold differs
        // from the key asked for only in its case.
        var colors = new ColorsMap
        {
            Entries = [new ColorData { Id = "hot", Color = red }, new ColorData { Id = "hot", Color = Color.Black }, new ColorData { Id = "Cold", Color = Color.Black }],
        };
        Assert.Equal(red, colors["hot"]);
        Assert.Equal(Color.White, colors["cold"]); // keys are exact text
        Assert.Equal(Color.Black, colors.GetColor("none", Color.Black));
        Assert.Equal(["No color with key: cold", "No color with key: none"], log.Errors);

        var sprite = new Sprite(new Texture("dot", 2, 2), "dot");
        var sprites = new SpritesMap { Entries = [new SpriteData { Id = "dot", Sprite = sprite }, new SpriteData { Id = "dot" }] };
        Assert.Same(sprite, sprites["dot"]);
        // A missing sprite gives null and a warning, while a missing colour gives white or the
        // caller's default and an error.
        Assert.Null(sprites.GetSprite("star"));
        Assert.Contains("No sprite with key: star", log.Of(LogType.Warning));
    }
}
