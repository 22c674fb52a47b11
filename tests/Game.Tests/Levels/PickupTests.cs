/*
 * Moves the player's transform onto pickups, steps a simulated world, then reads the outcome from
 * reactive values, the log and the level's component tree. Most tests use the bare combat world
 * from World, which also registers the pickup templates; the last one runs the full game flow
 * because it needs a change of level. Place puts a pickup under the level and WalkOver supplies
 * the touch. The zone tests build their own zone object under the level and count what turns up
 * among the level's children.
 */
using System.Numerics;
using Engine;
using Game.Tests.Characters;
using Game.Tests.Flow;
using Glimmoth.Content.Templates.Pickups;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using R3;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>Weapon pickups and their zones, the present and the chest key, walked into by the player.</summary>
public class PickupTests
{
    /// <summary>
    /// The templates have to be registered before Place or a zone asks for one by path. The caller
    /// owns the returned world and disposes it.
    /// </summary>
    private static CombatWorld World()
    {
        var w = new CombatWorld();
        PickupTemplates.Register();
        return w;
    }

    // Puts the player on a pickup's spot, and away again, as walking over it does.
    private static void WalkOver(CombatWorld w, Player player, Vector3 at)
    {
        var home = player.Transform.Position;
        // Pickups lie above the ground, so their height is dropped and the player is set down at
        // ground level.
        player.Transform.Position = at with { Y = 0f };
        // Moving the transform runs no frame by itself: the steps here let the touch be handled,
        // and those after the return let the player leave, so a second call counts as a new entry.
        w.Step(3);
        player.Transform.Position = home;
        w.Step(2);
    }

    /// <summary>
    /// The level is the parent, so a search of the level's children finds the pickup for as long as
    /// it exists.
    /// </summary>
    private static T Place<T>(CombatWorld w, string template, Vector3 at) where T : Component =>
        SceneObject.Instantiate<T>(Assets.RequireTemplate(template), at, Quaternion.Identity, w.Level.Transform);

    [Fact]
    public void A_weapon_pickup_hands_its_weapon_over_once_and_one_placed_by_hand_is_not_replaced()
    {
        using var w = World();
        var player = w.SpawnPlayer(new Vector3(0, 0, -6));
        var fx = new List<Vector3>();
        w.Gameplay.SpawnGetWeaponFX.Subscribe(fx.Add);
        var handed = new List<WeaponConfig?>();
        // A reactive property sends its current value on subscribing; skipping that one leaves
        // only the weapons handed over from here on.
        player.Weapon.Skip(1).Subscribe(handed.Add);
        var at = new Vector3(2, WeaponSpawnZone.PickupHeight, 3);
        var pickup = Place<Weapon>(w, PickupTemplates.Weapon("PickupHose"), at);
        var hose = pickup.WeaponConfig;
        Assert.NotNull(hose);
        w.Step(5);
        Assert.Empty(handed);

        WalkOver(w, player, at);
        Assert.Equal([hose], handed);
        Assert.Same(hose, player.Weapon.Value);
        Assert.False(pickup.IsAlive());
        Assert.Equal([at], fx);
        Assert.True(w.Log.Contains("New weapon: PickupHose"));

        // Nothing replaces a pickup that no zone placed.
        w.RunFor(20f);
        // The 20 s is well past the 8 s respawn that the zone test uses.
        Assert.Empty(w.Level.GetComponentsInChildren<Weapon>());

        // The same weapon taken again is announced again: the work time starts over.
        WalkOver(w, player, Place<Weapon>(w, PickupTemplates.Weapon("PickupHose"), at).Transform.Position);
        // The list holds the same config twice, although a plain reactive property drops a value
        // equal to its current one.
        Assert.Equal([hose, hose], handed);
    }

    [Fact]
    public void A_zone_places_its_pickup_after_its_delay_and_the_next_only_a_respawn_delay_after_one_is_taken()
    {
        using var w = World();
        var player = w.SpawnPlayer(new Vector3(0, 0, -8));
        var zoneObject = new SceneObject("Zone", w.Level.Transform);
        zoneObject.Transform.Position = new Vector3(3, 0, 4);
        var config = w.Weapon("PickupTriple");
        // Set up before it wakes, as a level template's zone is.
        zoneObject.SetActive(false);
        var zone = zoneObject.AddComponent<WeaponSpawnZone>();
        zone.Setup(config, Assets.RequireTemplate(PickupTemplates.Weapon("PickupTriple")), radius: 1.5f, delay: 0.5f, respawn: 8f);
        // Activation starts the 0.5 s delay, so the zone is still empty at 0.4 s and has placed
        // its pickup by 0.6 s.
        zoneObject.SetActive(true);
        // Searches the tree afresh on each call, so a pickup that has been taken no longer counts.
        Weapon[] Placed() => w.Level.GetComponentsInChildren<Weapon>();

        w.RunFor(0.4f);
        Assert.Empty(Placed());
        w.RunFor(0.2f);
        var first = Assert.Single(Placed());
        Assert.Same(config, first.WeaponConfig);
        Assert.Same(zone, first.SpawnZone);
        Assert.Same(w.Level.Transform, first.Transform.Parent);
        Assert.Equal(WeaponSpawnZone.PickupHeight, first.Transform.Position.Y, 0.001f);
        // Measured on the ground plane only, since the pickup's height would otherwise add to the
        // distance from the zone's centre.
        Assert.True(Vector2.Distance(new Vector2(first.Transform.Position.X, first.Transform.Position.Z), new Vector2(3, 4)) <= 1.5f);
        // Untaken, it stays the only one.
        w.RunFor(10f);
        // Ten seconds exceed the 8 s respawn, so a zone that counted from placing instead of from
        // taking would show two here.
        Assert.Single(Placed());

        WalkOver(w, player, first.Transform.Position);
        Assert.Same(config, player.Weapon.Value);
        Assert.Empty(Placed());
        // The respawn runs from the touch, and WalkOver has already spent a few steps of it. The
        // 0.2 s left below 8 s must cover those steps; the next 0.4 s then carries the clock past
        // 8 s.
        w.RunFor(7.8f);
        Assert.Empty(Placed());
        w.RunFor(0.4f);
        Assert.Single(Placed());

        // A zone switched off drops its pending placement.
        WalkOver(w, player, Placed()[0].Transform.Position);
        // Switched off just after the pickup was taken, while the 8 s wait is still running; the
        // 10 s that follow would have seen it end.
        zoneObject.SetActive(false);
        w.RunFor(10f);
        Assert.Empty(Placed());
    }

    [Fact]
    public void The_present_marks_the_level_s_present_collected_and_goes()
    {
        using var w = World();
        var player = w.SpawnPlayer(new Vector3(0, 0, -6));
        var present = Place<Present>(w, PickupTemplates.Present, new Vector3(-2, 0.25f, 2));
        w.Step(5);
        // Still false after five steps, so it is the touch that sets the flag and not the placing.
        Assert.False(w.Gameplay.PresentCollected.Value);
        WalkOver(w, player, present.Transform.Position);
        Assert.True(w.Gameplay.PresentCollected.Value);
        Assert.False(present.IsAlive());
    }

    [Fact]
    public void A_chest_key_counts_once_however_often_it_is_touched_before_it_goes()
    {
        using var w = World();
        var player = w.SpawnPlayer(new Vector3(0, 0, -6));
        var game = w.Data.Game;
        // Set to true first, so that finding it false later shows that collecting the key cleared
        // it.
        game.CanSpawnLootbox.Value = true;
        var key = Place<Lootbox>(w, PickupTemplates.Key, new Vector3(1, 0.25f, 2));
        w.Step(5);
        Assert.True(key.Model.ActiveSelf);
        Assert.False(key.Particles.ActiveSelf);

        // In and out and in again within its last second.
        WalkOver(w, player, key.Transform.Position);
        // Both walks together take ten steps, which must fit in the second the key lingers, or the
        // second touch would meet nothing.
        WalkOver(w, player, key.Transform.Position);
        Assert.Equal(1, game.Lootboxes.Value);
        Assert.False(game.CanSpawnLootbox.Value);
        Assert.False(key.Model.ActiveSelf);
        Assert.True(key.Particles.ActiveSelf);
        Assert.True(key.IsAlive(), "the sparkle plays out first");
        Assert.True(w.Log.Contains("Lootbox collected"));
        w.RunFor(1.1f);
        Assert.False(key.IsAlive());
        // Read again after the key is gone, to show that its removal adds nothing to the count.
        Assert.Equal(1, game.Lootboxes.Value);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_key_zone_places_a_key_only_while_the_saved_game_allows_one(bool canSpawn, int keys)
    {
        using var w = World();
        w.Data.Game.CanSpawnLootbox.Value = canSpawn;
        var zoneObject = new SceneObject("KeyZone", w.Level.Transform);
        zoneObject.Transform.Position = new Vector3(-3, 0, 5);
        zoneObject.SetActive(false);
        zoneObject.AddComponent<LootboxSpawnZone>().Setup(1f);
        zoneObject.SetActive(true);
        w.Step(10);
        var placed = w.Level.GetComponentsInChildren<Lootbox>();
        Assert.Equal(keys, placed.Length);
        // With no key allowed the array is empty and this loop checks nothing; the count above is
        // then the whole test.
        foreach (var key in placed)
            Assert.True(Vector2.Distance(new Vector2(key.Transform.Position.X, key.Transform.Position.Z), new Vector2(-3, 5)) <= 1f);
    }

    [Fact]
    public void A_level_with_a_key_offers_it_once_and_a_replay_of_the_same_level_after_it_was_taken_offers_none()
    {
        using var w = new FlowWorld(level: 1, game: g => g.CanSpawnLootbox.Value = true);
        w.WaitForMenu();
        var key = Assert.Single(w.Level!.GetComponentsInChildren<Lootbox>());
        w.Play();
        w.Player!.Transform.Position = key.Transform.Position with { Y = 0f };
        w.Step(5);
        Assert.Equal(1, w.Data.Game.Lootboxes.Value);
        Assert.False(w.Data.Game.CanSpawnLootbox.Value);

        // The same level again: no higher level number, so no new key.
        var old = w.Level;
        w.Gameplay.ChangeLevel.Execute(0);
        // The old level may still be alive for a while, so the wait asks for a different level and
        // a living player as well.
        Assert.True(w.RunUntil(() => w.Level.IsAlive() && w.Level != old && w.Player.IsAlive(), 5f));
        w.Step(10);
        Assert.Empty(w.Level!.GetComponentsInChildren<Lootbox>());
        Assert.Equal(1, w.Data.Game.Lootboxes.Value);
        Assert.Empty(w.Log.Errors);
    }
}
