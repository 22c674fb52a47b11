/*
 * Pins the shape and start state of the game's contract classes, so that a change to a field, a
 * mark or a tag name is noticed. The first two tests read fields by reflection and turn their
 * attributes into letters through Mark, so a whole contract can be compared as one sequence. The
 * later tests use live objects: a shop filled by hand, window contracts taken from a SceneObject,
 * and the App.Common container. Those that need a scene object or the container open a
 * HeadlessHost first, because both belong to an engine run.
 */
using System.Reflection;
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Xunit;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Contracts;

public class GameContractTests
{
    /// <summary>
    /// Output is tested first, so a field carrying both attributes would read as "O". A field with
    /// neither gives null, which the expected sequences use as a value of its own.
    /// </summary>
    private static string? Mark(MemberInfo m) =>
        m.IsDefined(typeof(Contract.OutputAttribute), false) ? "O" : m.IsDefined(typeof(Contract.InputAttribute), false) ? "I" : null;

    [Fact]
    public void The_gameplay_contract_declares_its_members_in_order_with_their_marks_and_neutral_start_values()
    {
        var c = new CGameplay();
        // Reflection promises no declaration order, so the fields are sorted by metadata token,
        // which follows the order in which they are declared. DeclaredOnly keeps inherited fields
        // out of the comparison.
        var fields = typeof(CGameplay).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken).ToList();
        string outputs = "Level Player LevelProgress ColorConfig PaintedHumanNumber LevelReward IsBossLevel CurrentBoss PlayerMoved LevelCompleted IsBonusLevel CountdownTimer PresentCollected";
        string inputs = "HumanPainted BigHumanPainted BigHumanHit SpawnHuman ChangeLevel BombExploded GrenadeExploded NextLevel ContinueLevelAfterFail SpawnGetWeaponFX ShowRateUs RateUsCheck StartGameplay UI3DCameraEnabled SpawnGrenade PlayerStartMove ShowTutorialHand LevelFail";
        // Builds one sequence of 13 outputs, 18 inputs and a last unmarked field, so adding,
        // renaming, moving or re-marking a public field fails the test. The casts to string? give
        // the tuples the same type as Mark's result.
        var expected = outputs.Split(' ').Select(n => (n, (string?)"O"))
            .Concat(inputs.Split(' ').Select(n => (n, (string?)"I")))
            .Append(("OnHumanRagdollDespawn", null)).ToList();
        Assert.Equal(expected, fields.Select(f => (f.Name, Mark(f))).ToList());
        Assert.All(fields, f => Assert.True(f.IsInitOnly && f.GetValue(c) != null, f.Name));

        Assert.Null(c.Level.Value);
        Assert.Null(c.Player.Value);
        Assert.Equal(0f, c.LevelProgress.Value);
        Assert.Equal(0, c.PaintedHumanNumber.Value);
        Assert.False(c.IsBossLevel.Value || c.IsBonusLevel.Value || c.PlayerMoved.Value || c.PresentCollected.Value || c.UI3DCameraEnabled.Value);
    }

    [Fact]
    public void Service_contracts_create_their_members_and_mark_inputs_and_outputs()
    {
        Assert.All(typeof(CConfig).GetFields(), f => Assert.Equal("O", Mark(f)));
        Assert.All(typeof(CData).GetFields(), f => Assert.Null(Mark(f)));
        // Five inputs, six outputs, then four unmarked fields. Names are not compared here, so
        // swapping two neighbours with the same mark goes unnoticed.
        Assert.Equal(["I", "I", "I", "I", "I", "O", "O", "O", "O", "O", "O", null, null, null, null],
            typeof(CShop).GetFields().OrderBy(f => f.MetadataToken).Select(Mark));
        Assert.Equal(["O", "O", "I", "I"], typeof(CSkins).GetFields().OrderBy(f => f.MetadataToken).Select(Mark));
        Assert.Equal(["I", "I", "O", "O", "O", "O"], typeof(CGameAds).GetFields().OrderBy(f => f.MetadataToken).Select(Mark));
        // The sound contract's members are plain fields others may replace.
        Assert.All(typeof(CSound).GetFields(), f => Assert.False(f.IsInitOnly, f.Name));
        Assert.Empty(typeof(CFortuneWheel).GetFields());
        Assert.Empty(typeof(CSocial).GetFields());
        var data = new CData();
        Assert.Empty(data.LevelProgressDataList);
        Assert.Null(data.GameData.Value);
    }

    [Fact]
    public void The_shop_s_derived_lists_are_fresh_and_an_unknown_selection_has_no_index()
    {
        var shop = new CShop();
        var a = new ShopItem { IsUnlocked = true };
        var b = new ShopItem();
        var c = new ShopItem();
        shop.Guns.Add(a);
        shop.Guns.Add(b);
        shop.Guns.Add(c);
        var available = shop.AvailableGuns;
        // Available means still locked: a is unlocked and therefore left out, while b and c keep
        // their order from Guns.
        Assert.Equal([b, c], available);
        // Emptying the returned list must leave Guns at 3 entries, which shows that callers get a
        // list of their own.
        available.Clear();
        Assert.Equal(3, shop.Guns.Count);
        Assert.Equal(-1, shop.SelectedGunIndex);
        // b and c were created with the same content, so getting 2 rather than 1 shows that the
        // lookup goes by instance.
        shop.SelectedGun.Value = c;
        Assert.Equal(2, shop.SelectedGunIndex);
        shop.SelectedGun.Value = new ShopItem();
        Assert.Equal(-1, shop.SelectedGunIndex);
        shop.SelectedClothes.Value = new ShopItem();
        Assert.Equal(-1, shop.SelectedClothesIndex);
    }

    [Fact]
    public void The_fourteen_window_contracts_are_window_contracts_and_two_add_a_command()
    {
        // Finds the contracts by namespace and name prefix, so a new CUI type there fails the
        // count until the number is raised.
        var types = typeof(CUIMain).Assembly.GetTypes()
            .Where(t => t.Namespace == "Quorvel.Glimmoth.UI" && t.Name.StartsWith("CUI", StringComparison.Ordinal)).ToList();
        Assert.Equal(14, types.Count);
        // The base must be closed over the contract itself: a CUI type that passes another
        // contract as the type argument is caught here.
        Assert.All(types, t => Assert.Equal(typeof(WindowContract<>).MakeGenericType(t), t.BaseType));

        using var host = new HeadlessHost();
        var owner = new SceneObject("shop window");
        var shop = owner.Get<CUIShop>();
        // Starts at a value the command does not send, so the 2 below can come only from the
        // subscription.
        int tab = -1;
        shop.OpenTab.Subscribe(t => tab = t);
        shop.OpenTab.Execute(2);
        Assert.Equal(2, tab);
        var prize = owner.Get<CUIPrize>();
        PrizeInfo? got = null;
        prize.OnOpen.Subscribe(p => got = p);
        var info = new PrizeInfo { Type = FortuneWheelPrizeType.Money, Amount = 300 };
        prize.OnOpen.Execute(info);
        Assert.Same(info, got);
        // The numbers are fixed because the two enums order the same names differently: Skin is 2
        // as a wheel prize but 1 as a best reward, so a cast between them would swap gun and skin.
        Assert.Equal((0, 1, 2), ((int)FortuneWheelPrizeType.Money, (int)FortuneWheelPrizeType.Gun, (int)FortuneWheelPrizeType.Skin));
        Assert.Equal((0, 1, 2), ((int)BestRewardType.None, (int)BestRewardType.Skin, (int)BestRewardType.Gun));
    }

    [Fact]
    public void The_tag_names_are_the_engine_tags_the_level_compares_against()
    {
        Assert.Equal(["Player", "Bullet", "EnemyBullet", "Human", "RotatingWall", "Ground", "DynamicCube"],
            new[] { App.Consts.PLAYER_TAG, App.Consts.BULLET_TAG, App.Consts.ENEMY_BULLET_TAG, App.Consts.HUMAN_TAG,
                App.Consts.ROTATING_WALL_TAG, App.Consts.GROUND_TAG, App.Consts.DYNAMIC_CUBE_TAG });
        using var host = new HeadlessHost();
        var obj = new SceneObject("p") { Tag = "player" };
        Assert.False(obj.CompareTag(App.Consts.PLAYER_TAG)); // case-sensitive
    }

    [Fact]
    public void Each_engine_run_gets_a_fresh_game_container()
    {
        Container first;
        using (var host = new HeadlessHost())
        {
            // The container is read while its run is open, and a contract is left registered in
            // it. The second run must then show both a different container and no leftover
            // CSocial.
            first = App.Common;
            first.Register(new SceneObject("x").Get<CSocial>());
        }
        using var again = new HeadlessHost();
        Assert.NotSame(first, App.Common);
        Assert.Null(App.Common.Resolve<CSocial>());
    }
}
