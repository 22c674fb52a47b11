/*
 * Checks the character templates against the configuration that names them and the limits the game
 * sets: component kinds, triangle counts, bone order, layer collisions and boss proportions. Each
 * test creates a CombatWorld before it asks for templates or layers. Most checks read the template
 * object itself through RequireTemplate and Get, while the ragdoll is also spawned from the pool
 * to compare the copy with its template. Edited supplies altered configuration for the failing
 * half of the template check.
 */
using Engine;
using Glimmoth.Content.Templates;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using Xunit;

namespace Game.Tests.Characters;

public class TemplateTests
{
    [Fact]
    public void The_configuration_pointed_at_the_templates_passes_the_template_check_and_a_wrong_kind_is_named()
    {
        using var world = new CombatWorld();
        var set = world.Set;
        var core = set.Require<CoreConfig>("CoreConfig/CoreConfig");
        var shop = set.Require<ShopConfig>("ShopConfig/ShopConfig");
        Assert.Empty(TemplateFields.Check(set, core, shop));

        // ConfigLoader accepts these values, and it is TemplateFields.Check that reports them, as
        // a list and not as an exception.
        var bad = new ConfigLoader().Load(GameFixture.Texts(Edited(json =>
        {
            // Props/Barrel is a real template, so this case tests the wrong kind of template and
            // not an unknown name.
            json["CoreConfig/CoreConfig.json"]["humanPrefab"] = CharacterTemplates.Barrel;
            json["ShopConfig/ShopConfig.json"]["guns"]![1]!["gunLeftHandModel"] = null;
            json["WeaponConfig/SplatPistol.json"]["bulletPrefab"] = null;
        })));
        var problems = TemplateFields.Check(bad, bad.Require<CoreConfig>("CoreConfig/CoreConfig"), bad.Require<ShopConfig>("ShopConfig/ShopConfig"));
        // Three edits must give exactly three problems, so one bad field may not set off follow-on
        // messages.
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.StartsWith("CoreConfig/CoreConfig.json: humanPrefab: the template 'Props/Barrel' has no MAHuman", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("ShopConfig/ShopConfig.json: guns[1].gunLeftHandModel: must name a template", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("WeaponConfig/SplatPistol.json: bulletPrefab: must name a template", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the configuration JSON with its template fields filled in, then applies the edit. The
    /// edit runs last so that PointAtTemplates cannot write over it, and the edited fields are then
    /// the ones reported.
    /// </summary>
    private static Dictionary<string, System.Text.Json.Nodes.JsonObject> Edited(Action<Dictionary<string, System.Text.Json.Nodes.JsonObject>> edit)
    {
        var json = GameFixture.ConfigJson();
        CombatWorld.PointAtTemplates(json);
        edit(json);
        return json;
    }

    [Fact]
    public void The_crowd_is_light_enough_for_three_hundred_and_the_limp_body_keeps_its_bone_order()
    {
        using var world = new CombatWorld();
        // Adds up the triangles of each part of the human's skinned mesh; the cast throws if the
        // renderer is of another kind. At the upper limits, three hundred humans come to 450,000
        // triangles, or 126,000 in low poly.
        int Triangles(string template) => ((SkinnedMeshRenderer)Assets.RequireTemplate(template).Get<MAHuman>()!.MeshRenderer).Parts.Sum(p => p.Mesh.TriangleCount);
        Assert.InRange(Triangles(CharacterTemplates.HumanPrefab), 900, 1500);
        Assert.InRange(Triangles(CharacterTemplates.HumanPrefabLowPoly), 200, 420);

        var rest = Assets.RequireTemplate(CharacterTemplates.HumanRagdollPrefab).Get<HumanRagdoll>()!;
        Assert.Equal(11, rest.Bones.Count);
        // The root body is the first bone and sits at the template's origin, so placing the
        // ragdoll places its hips without an offset.
        Assert.Same(rest.Bones[0], rest.RootRigidbody);
        Assert.Equal(System.Numerics.Vector3.Zero, rest.RootRigidbody.Transform.LocalPosition);
        Assert.All(rest.Bones, b => Assert.Equal("RagdollHuman", b.SceneObject.Tag));
        var copy = Pools.Spawn<HumanRagdoll>(Assets.RequireTemplate(CharacterTemplates.HumanRagdollPrefab));
        // Names are compared in sequence, so index i must mean the same bone in the template and
        // in a pooled copy.
        Assert.Equal(rest.Bones.Select(b => b.Name), copy.Bones.Select(b => b.Name));
    }

    [Theory]
    [InlineData("Player", "Humans", true)]
    [InlineData("Player", "HumanRagdoll", false)]
    [InlineData("Player", "ThrowHuman", true)]
    [InlineData("Player", "Sensors", true)]
    [InlineData("Humans", "Sensors", false)]
    [InlineData("Bullets", "Humans", true)]
    [InlineData("Bullets", "Player", false)]
    [InlineData("Bullets", "Bullets", false)]
    [InlineData("EnemyBullets", "Player", true)]
    [InlineData("EnemyBullets", "Humans", false)]
    [InlineData("HumanRagdoll", "Ground", true)]
    [InlineData("HumanRagdoll", "HumanRagdoll", false)]
    [InlineData("Grenades", "Player", false)]
    [InlineData("DynamicObstacles", "DynamicObstacles", true)]
    [InlineData("PaintedHumans", "Bullets", false)]
    public void The_collision_matrix_lets_only_the_meant_pairs_touch(string a, string b, bool touch)
    {
        using var world = new CombatWorld();
        Assert.Equal(touch, Physics.LayersCollide(Layers.Require(a), Layers.Require(b)));
        // The pair is asked in both orders, so a row needs listing one way round and a one-sided
        // entry in the matrix still fails.
        Assert.Equal(touch, Physics.LayersCollide(Layers.Require(b), Layers.Require(a)));
    }

    [Fact]
    public void Every_boss_template_is_built_for_its_configuration_with_the_fist_among_what_goes_at_death()
    {
        using var world = new CombatWorld();
        // The height of the highest bone stands for body size, here and for the bosses below. A
        // human value of 1.6 would allow a boss from 3.68 to 4.32.
        float humanHead = ((SkinnedMeshRenderer)Assets.RequireTemplate(CharacterTemplates.HumanPrefab).Get<MAHuman>()!.MeshRenderer).Bones.Max(b => b.Position.Y);
        foreach (var (name, _) in CharacterTemplates.Bosses)
        {
            var boss = Assets.RequireTemplate(CharacterTemplates.Boss(name)).Get<BigHuman>()!;
            // By name: the configuration checks at start may have built the boss templates from another load of the set.
            Assert.Equal(world.ConfigAsset<BossConfig>("BossConfig/" + name).AssetName, boss.BossConfig.AssetName);
            Assert.Contains(boss.DisableAfterDeathList, o => o.Name == "PunchFist");
            Assert.Contains(boss.DisableAfterDeathList, o => o.Name == "KickFoot");
            // About two and a half times a crowd human.
            Assert.InRange(boss.SkinMeshRenderer.Bones.Max(b => b.Position.Y) / humanHead, 2.3f, 2.7f);
        }
    }
}
