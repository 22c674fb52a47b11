/*
 * Checks how a Level collects its armed humans and how the level progress list picks a type and an
 * icon for each level. The first test builds a hierarchy by hand and calls Init. The second
 * registers small level templates and icons, names them in the configuration and adds MData, after
 * which CData holds the list. That order matters, because the list is made from what is registered
 * and configured by then.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Managers;
using Xunit;

namespace Game.Tests.Components;

public class LevelMarkerTests
{
    /// <summary>
    /// The icon field is private, so the tests set it by reflection. Renaming the field compiles
    /// but leaves null here, and SetValue then throws.
    /// </summary>
    private static readonly FieldInfo BossIconField = typeof(BigHuman).GetField("bossIcon", BindingFlags.NonPublic | BindingFlags.Instance)!;

    private static Sprite Icon(string name) => new(new Texture(name, 2, 2), name);

    /// <summary>
    /// Registers a level template at the path. A null bossIcon means no boss and an empty boss
    /// list, and the BonusLevel component is what marks a bonus level.
    /// </summary>
    private static void RegisterLevel(string path, bool bonus, Sprite? bossIcon)
    {
        Assets.RegisterTemplate(path, root =>
        {
            var bosses = new List<BigHuman>();
            if (bossIcon != null)
            {
                var boss = new SceneObject("Boss", root.Transform).AddComponent<BigHuman>();
                BossIconField.SetValue(boss, bossIcon);
                bosses.Add(boss);
            }
            root.AddComponent<Level>().Setup(new SceneObject("Spawn", root.Transform).Transform, [], bosses);
            if (bonus) root.AddComponent<BonusLevel>();
        });
    }

    [Fact]
    public void Init_finds_the_armed_humans_of_the_level_s_active_objects_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Level");
        var level = root.AddComponent<Level>();
        var a = new SceneObject("Gunner A", root.Transform).AddComponent<GunHuman>();
        var group = new SceneObject("Group", root.Transform);
        var b = new SceneObject("Gunner B", group.Transform).AddComponent<GunHuman>();
        var thrower = new SceneObject("Thrower", group.Transform).AddComponent<GrenadeHuman>();
        var hidden = new SceneObject("Hidden", root.Transform);
        new SceneObject("Gunner C", hidden.Transform).AddComponent<GunHuman>();
        // Gunner C's own object stays active and its parent is switched off, so Init has to judge
        // activity through the whole hierarchy.
        hidden.SetActive(false);

        level.Init();

        // Gunner B sits one level deeper than Gunner A and still follows it, and the thrower goes
        // to a list of its own.
        Assert.Equal([a, b], level.GunHumans);
        Assert.Equal([thrower], level.GrenadeHumans);
    }

    [Fact]
    public void The_level_progress_list_types_each_level_with_its_icon_and_a_bonus_level_with_bosses_counts_as_bonus()
    {
        using var host = new HeadlessHost();
        var bossIcon = Icon("boss face");
        RegisterLevel("Tests/Plain", bonus: false, bossIcon: null);
        RegisterLevel("Tests/Bonus", bonus: true, bossIcon: null);
        RegisterLevel("Tests/Boss", bonus: false, bossIcon: bossIcon);
        // This boss has a different icon, so if bosses won over the bonus mark, both the type and
        // the icon in the list would show it.
        RegisterLevel("Tests/BonusWithBoss", bonus: true, bossIcon: Icon("unused"));
        var defaultIcon = Assets.Register("Tests/Dot", Icon("dot"));
        var bonusIcon = Assets.Register("Tests/Star", Icon("star"));

        GameFixture.AddConfigService(json =>
        {
            var core = json["CoreConfig/CoreConfig.json"];
            core["levels"] = new JsonArray("Tests/Plain", "Tests/Bonus", "Tests/Boss", "Tests/BonusWithBoss");
            core["defaultLevelIcon"] = "Tests/Dot";
            core["bonusLevelIcon"] = "Tests/Star";
        });
        new SceneObject(nameof(MData)).AddComponent<MData>();

        var list = App.Common.Resolve<CData>()!.LevelProgressDataList;
        // Entries keep the order of the configured levels, so position i here belongs to path i in
        // the array above.
        Assert.Equal([LevelType.Default, LevelType.Bonus, LevelType.Boss, LevelType.Bonus], list.Select(d => d.LevelType));
        Assert.Equal([defaultIcon, bonusIcon, bossIcon, bonusIcon], list.Select(d => d.LevelIcon));
    }
}
