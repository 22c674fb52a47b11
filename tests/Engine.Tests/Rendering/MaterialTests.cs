/*
 * Checks who owns a material and how its settings are resolved. Renderers start with a shared
 * material; reading Material or Materials swaps in a private instance, while reading
 * SharedMaterial returns whatever is in use without making one. The order of reads in these tests
 * therefore matters, as a read can change the renderer. The remaining tests cover copying of
 * properties, and the values a material takes from the family its shader name selects.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// The shared material is assigned as it is, so renderers built with the same one see later
    /// writes to it.
    /// </summary>
    private static MeshRenderer Renderer(string name, Material shared)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared("Box");
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void A_write_to_a_shared_material_reaches_every_renderer_and_an_instance_is_made_once_and_stays_private()
    {
        using var host = new HeadlessHost();
        var bot = new Material("Bot") { Color = Color.Red };
        var a = Renderer("a", bot);
        var b = Renderer("b", bot);

        // Written after both renderers were given the material, to show that they hold a reference
        // and not a snapshot.
        bot.SetColor(ShaderProperties.Color, Color.Blue);
        Assert.All(new[] { a, b }, r => Assert.Equal(Color.Blue, r.SharedMaterial!.Color));

        // This first read makes the instance. Later reads return the same one, and SharedMaterial
        // now returns it too.
        var own = a.Material!;
        Assert.NotSame(bot, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Bot (Instance)", own.Name);
        // The write goes to the instance alone: the shared material and the other renderer stay
        // blue.
        own.Color = Color.Green;
        Assert.Equal(Color.Blue, b.SharedMaterial!.Color);
        Assert.Equal(Color.Blue, bot.Color);

        // Giving it a shared material again ends the private copy.
        a.SharedMaterial = bot;
        Assert.Same(bot, a.SharedMaterial);
        // This read makes a new instance from the shared material; the old green one must not come
        // back.
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void A_clone_shares_the_template_material_and_makes_its_own_instance_and_property_block()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Human") { Color = Color.White };
        var template = new Template("Test/Human", root =>
        {
            var r = root.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Shared("Capsule");
            r.SharedMaterial = shared;
        });
        var first = template.Instantiate().GetComponent<MeshRenderer>()!;
        // Reading Material gives the first copy its own instance before it is cloned, so the
        // clone's source differs from the template.
        var firstOwn = first.Material!;
        // Set before cloning, so the null check at the end shows that a property block is not
        // carried over to the copy.
        first.SetPropertyBlock(new MaterialPropertyBlock());
        var second = SceneObject.Instantiate(first.SceneObject).GetComponent<MeshRenderer>()!;

        // A further copy of the template still gets the shared material, so the first copy's
        // instance has not leaked back into the template.
        Assert.Same(shared, template.Instantiate().GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(firstOwn, second.SharedMaterial); // the copy starts from what the original showed
        Assert.NotSame(firstOwn, second.Material);     // and its instance is its own
        Assert.Null(second.PropertyBlock);
    }

    [Fact]
    public void Materials_by_sub_mesh_instance_on_demand_and_properties_copy_whole()
    {
        using var host = new HeadlessHost();
        var top = new Material("Top", "Ground");
        var side = new Material("Side", "Gradient");
        var r = Renderer("ground", top);
        r.SharedMaterials = [top, side];
        // One read makes an instance for both slots, and these replace the shared materials in the
        // same order.
        var own = r.Materials;
        Assert.Equal(2, own.Length);
        Assert.DoesNotContain(top, own);
        Assert.DoesNotContain(side, own);
        Assert.Same(own[1], r.SharedMaterials[1]);
        // An instance keeps the shader of the material it was made from, here that of the second
        // slot.
        Assert.Equal("Gradient", own[1]!.Shader);

        var src = new Material("Src", "Water");
        src.SetColor(ShaderProperties.EmissionColor, Color.Red);
        src.SetFloat(ShaderProperties.Desaturate, 0.5f);
        src.SetTextureScale(ShaderProperties.TextureSample0, new Vector2(3, 4));
        src.SetTextureOffset(ShaderProperties.TextureSample0, new Vector2(0.5f, 0.25f));
        var tex = new Texture("t", 2, 2);
        src.SetTexture(ShaderProperties.TextureSample2, tex);
        var copy = new Material("Copy");
        // The target was made without naming a shader, so the shader and family it shows
        // afterwards come from the source along with the colours, numbers and texture settings.
        copy.CopyPropertiesFrom(src);
        Assert.Equal("Water", copy.Shader);
        Assert.Equal(ShaderFamily.Water, copy.Family);
        Assert.Equal(Color.Red, copy.GetColor(ShaderProperties.EmissionColor));
        Assert.Equal(0.5f, copy.GetFloat(ShaderProperties.Desaturate));
        Assert.Equal(new Vector2(3, 4), copy.GetTextureScale(ShaderProperties.TextureSample0));
        Assert.Equal(new Vector2(0.5f, 0.25f), copy.GetTextureOffset(ShaderProperties.TextureSample0));
        // The texture is taken over by reference, not duplicated.
        Assert.Same(tex, copy.GetTexture(ShaderProperties.TextureSample2));
        Assert.Equal(default, copy.GetColor(ShaderProperties.PaintColor)); // never set: transparent black
    }

    /// <summary>
    /// The family is chosen by shader name and decides which property holds the main colour, how
    /// the surface blends and whether it is shaded. A name that is not known gives the same values
    /// as Lit in the last row.
    /// </summary>
    [Theory]
    [InlineData("Lit", "_Color", SurfaceBlend.Opaque, true)]
    [InlineData("Plane", "_InSide", SurfaceBlend.Opaque, false)]
    [InlineData("Additive", "_TintColor", SurfaceBlend.Additive, false)]
    [InlineData("Gradient", "_Color1", SurfaceBlend.Opaque, true)]
    [InlineData("Decal", "_Color", SurfaceBlend.Alpha, true)]
    [InlineData("NoSuchShader", "_Color", SurfaceBlend.Opaque, true)]
    public void Each_family_reads_its_colour_from_the_property_the_game_writes(string shader, string colorProperty, SurfaceBlend blend, bool shaded)
    {
        var f = new Material("m", shader).Family;
        Assert.Equal(colorProperty, f.ColorProperty);
        Assert.Equal(blend, f.Blend);
        Assert.Equal(shaded, f.Shaded);
    }

    [Fact]
    public void Render_queue_follows_the_family_unless_set()
    {
        var m = new Material("m", "Transparent");
        // Nothing has set the queue, so it comes from the current family and moves from 3000 to
        // 2000 when the shader changes.
        Assert.Equal(3000, m.RenderQueue);
        m.Shader = "Lit";
        Assert.Equal(2000, m.RenderQueue);
        // From here the set value wins, and changing the shader again leaves it at 2500.
        m.RenderQueue = 2500;
        m.Shader = "Decal";
        Assert.Equal(2500, m.RenderQueue);
    }
}
