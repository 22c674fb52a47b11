/*
 * Checks values that are well-formed on their own but would break the game in combination or out
 * of range. Check creates one Problems collector, passes it through a check per area and returns
 * its list; an empty list means the rules hold. The core, material, shop, wheel and upgrade assets
 * are the ones the caller hands in, while weapons, bots and bosses are taken from the whole set.
 * Nothing is thrown for a broken rule and no asset is changed, so one call reports problems from
 * all areas together.
 */
using Engine;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.UI;

namespace Quorvel.Glimmoth.Configs;

/// <summary>
/// The rules across configuration fields that the game needs to run: level cycling and strip pages, enough
/// colour schemes, whole shop pages with only the first item free, nine talents, materials with the
/// properties the colour scheme writes, sane ranges and tables. Each problem names the file and the field.
/// </summary>
public static class ConfigRules
{
    /// <summary>Items on one shop page.</summary>
    public const int ShopPageSize = 9;
    /// <summary>The talents, in the order of the talent lists.</summary>
    public const int TalentCount = 9;
    /// <summary>A free spin must refill within a day: the menu's countdown drops whole days.</summary>
    public const float MaxWheelRefreshTime = 86400f;

    /// <summary>The material properties the colour scheme writes, per material slot.</summary>
    public static readonly IReadOnlyList<(string Slot, string[] Properties)> SchemeProperties =
    [
        ("waterMaterial", ["_TextureSample0", "_TextureSample2"]),
        ("fogMaterial", ["_Color"]),
        ("groundTopMaterial", ["_Color", "_PaintColor"]),
        ("groundSideMaterial", ["_Color1", "_Color3"]),
        ("playerMaterial", ["_Color", "_EmissionColor"]),
        ("playerWeaponMaterial", ["_Color"]),
        ("playerRingMaterial", ["_Color"]),
        ("botMaterial", ["_Color", "_EmissionColor"]),
        ("bossMaterial", ["_Color", "_EmissionColor"]),
        ("paintedBotMaterial", ["_Color", "_EmissionColor"]),
        ("bulletMaterial", ["_Color", "_EmissionColor"]),
        ("weaponMaterial", ["_Color", "_EmissionColor"]),
        ("barrelMaterial1", ["_Color", "_EmissionColor"]),
        ("barrelMaterial2", ["_Color"]),
        ("movingWallMaterial", ["_Color", "_PaintColor"]),
        ("movingWallBaseMaterial", ["_Color", "_PaintColor"]),
        ("arrowMaterial", ["_Color"]),
        ("planeMaterial", ["_InSide"]),
        ("buildingsMaterial", ["_Color", "_EmissionColor"]),
        ("sawMaterial", ["_Color", "_EmissionColor"]),
        ("sawBaseMaterial", ["_Color", "_EmissionColor"]),
        ("laserMaterial", ["_TintColor"]),
        ("laserBaseMaterial", ["_Color", "_EmissionColor"]),
    ];

    /// <summary>Checks the assets the game starts with; returns every problem found.</summary>
    /// <param name="levelStripSlots">Slots of the main menu's level strip: the level count must fill whole strip pages.</param>
    public static List<string> Check(ConfigSet set, CoreConfig core, MaterialConfig materials, ShopConfig shop,
        FortuneWheelConfig wheel, UpgradesConfig upgrades, int levelStripSlots)
    {
        // The set is needed only to turn an asset back into its file name for the messages.
        var p = new Problems(set);
        CheckCore(p, core, materials, levelStripSlots);
        CheckMaterials(p, materials);
        CheckShop(p, shop);
        CheckWheel(p, wheel);
        CheckUpgrades(p, upgrades);
        // OfType sorts by asset name, so the problems come out in the same order on each run.
        // Weapons, bots and bosses are checked even if no other asset refers to them.
        foreach (var w in set.OfType<WeaponConfig>()) CheckWeapon(p, w);
        foreach (var b in set.OfType<BotConfig>()) CheckBot(p, b);
        foreach (var b in set.OfType<BossConfig>()) CheckBoss(p, b);
        return p.List;
    }

    /// <summary>
    /// An empty level list is accepted, and the level rules then do not apply; the remaining rules
    /// are checked either way.
    /// </summary>
    private static void CheckCore(Problems p, CoreConfig c, MaterialConfig materials, int slots)
    {
        int count = c.Levels.Count;
        // Levels come with their own content; once listed, cycling and the strip must work with them.
        if (count > 0)
        {
            // With 10 levels, 0 to 9 are valid, as the value is an index into the list.
            if (c.CyclingLevel < 0 || c.CyclingLevel >= count)
                p.Add(c, "cyclingLevel", $"{c.CyclingLevel} must be at least 0 and below the number of levels ({count})");
            // With 5 slots, 20 levels pass and 22 do not. A slot count of 0 or less switches the
            // rule off, which also keeps the remainder from dividing by zero.
            if (slots > 0 && count % slots != 0)
                p.Add(c, "levels", $"{count} levels do not fill whole pages of the level strip ({slots} slots)");
            // Looks into the template itself, so a wrong one is reported with its index and path
            // before anything is created from it.
            for (int i = 0; i < count; i++)
                if (c.Levels[i].Get<Level>() == null) p.Add(c, $"levels[{i}]", $"the template '{c.Levels[i].Path}' has no Level on its root");
        }
        if (c.ColorConfigs.Count < 2)
            p.Add(c, "colorConfigs", $"{c.ColorConfigs.Count} colour schemes: at least 2 are needed, since each level draws one other than the last");
        // Distinct keeps a scheme that is listed twice from being reported twice. The textures are
        // declared nullable, so the loader lets null through and this is where they become
        // required.
        foreach (var scheme in c.ColorConfigs.Distinct())
        {
            if (scheme.WaterTexture1 == null) p.Add(scheme, "WaterTexture1", "must be set");
            if (scheme.WaterTexture2 == null) p.Add(scheme, "WaterTexture2", "must be set");
        }
        // Compares identity: another material with equal colours is still refused, since the
        // colour scheme writes into the one held by the material configuration.
        if (!ReferenceEquals(c.PaintedHumanMaterial, materials.PaintedBotMaterial))
            p.Add(c, "paintedHumanMaterial", "must be the material configuration's paintedBotMaterial, so a painted human matches its limp body");
        Range(p, c, "minBulletRagdollForce", c.MinBulletRagdollForce, "maxBulletRagdollForce", c.MaxBulletRagdollForce);
        Range(p, c, "ragdollMinDespawnTime", c.RagdollMinDespawnTime, "ragdollMaxDespawnTime", c.RagdollMaxDespawnTime);
        if (c.ArrowHumansNumber < 1) p.Add(c, "arrowHumansNumber", $"{c.ArrowHumansNumber} must be at least 1");
        // A speed of 1 is allowed and 0 is not, as time would then stand still.
        if (c.FinalTimeSpeed <= 0f || c.FinalTimeSpeed > 1f) p.Add(c, "finalTimeSpeed", $"{c.FinalTimeSpeed} must be above 0 and at most 1");
        // Equal times are refused too: with both at 3, the button would be due just as the timer
        // runs out.
        if (c.FailRingTimer <= c.NoThanksButtonDelay)
            p.Add(c, "failRingTimer", $"{c.FailRingTimer} must exceed noThanksButtonDelay ({c.NoThanksButtonDelay}), or the decline button never shows in time");
        for (int i = 0; i < c.PopupTextConfigs.Count; i++)
            if (c.PopupTextConfigs[i].PaintedHumansNumber < 1)
                p.Add(c, $"popupTextConfigs[{i}].paintedHumansNumber", "must be at least 1 (0 would show when play starts)");
        // Start and end must differ, so equal distances are reported here, unlike the min and max
        // pairs that go through Range.
        if (c.MenuFogStart >= c.MenuFogEnd) p.Add(c, "menuFogEnd", $"{c.MenuFogEnd} must be beyond menuFogStart ({c.MenuFogStart})");
        if (c.GameplayFogStart >= c.GameplayFogEnd) p.Add(c, "gameplayFogEnd", $"{c.GameplayFogEnd} must be beyond gameplayFogStart ({c.GameplayFogStart})");
        if (c.RateUsShowPeriod < 1) p.Add(c, "rateUsShowPeriod", $"{c.RateUsShowPeriod} must be at least 1");
        if (c.AdsAdditionalKeys < 1) p.Add(c, "adsAdditionalKeys", $"{c.AdsAdditionalKeys} must be at least 1");
        if (c.BonusLevelCountdownNumber < 0) p.Add(c, "bonusLevelCountdownNumber", "must not be negative");
    }

    private static void CheckMaterials(Problems p, MaterialConfig m)
    {
        // Fields are found by the names in SchemeProperties, private ones included. Renaming a
        // field of MaterialConfig without changing that table makes the lookup below throw
        // KeyNotFoundException instead of adding a problem.
        var fields = ConfigLoader.SerialisedFields(typeof(MaterialConfig)).ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var (slot, properties) in SchemeProperties)
        {
            // The pattern fails on null as well, so an empty slot is reported and its properties
            // are skipped.
            if (fields[slot].GetValue(m) is not Material material)
            {
                p.Add(m, slot, "must be set");
                continue;
            }
            // Gathers the missing properties of one material so that they appear in a single
            // message.
            var missing = properties.Where(prop => !material.HasProperty(prop)).ToList();
            if (missing.Count > 0)
                p.Add(m, slot, $"the material '{material.Name}' ({material.Shader}) lacks {string.Join(", ", missing.Select(x => $"\"{x}\""))}, which the colour scheme writes");
        }
    }

    private static void CheckShop(Problems p, ShopConfig s)
    {
        // Guns and clothes are different classes, so just their unlocked flags are passed on, in
        // shop order.
        Pages(p, s, "guns", s.Guns.Select(g => g.IsUnlocked).ToList());
        Pages(p, s, "clothes", s.Clothes.Select(c => c.IsUnlocked).ToList());
        Range(p, s, "minMoneyReward", s.MinMoneyReward, "maxMoneyReward", s.MaxMoneyReward);
        Range(p, s, "minMoneyGift", s.MinMoneyGift, "maxMoneyGift", s.MaxMoneyGift);
        if (s.GiftLevelPeriod < 1) p.Add(s, "giftLevelPeriod", $"{s.GiftLevelPeriod} must be at least 1");
        if (s.TalentTooltipShowTime <= 0f) p.Add(s, "talentTooltipShowTime", "must be above 0");
        // Goes through the enum's values, so a kind added to the enum must also get an entry in
        // the table. A kind that should not drop still needs its entry, with chance 0.
        foreach (var kind in Enum.GetValues<BestRewardType>())
            if (!s.PresentDropChances.ContainsKey(kind)) p.Add(s, $"presentDropChances.{kind}", "missing: the present's table lists None, Skin and Gun");
        // Single chances may be 0: 0, 1 and 0 pass, while three zeros fail because nothing could
        // be drawn. An empty table totals 0 and is reported here as well.
        if (s.PresentDropChances.Values.Any(d => d.DropChance < 0) || s.PresentDropChances.Values.Sum(d => d.DropChance) <= 0)
            p.Add(s, "presentDropChances", "chances must not be negative and must total more than 0");
        // A missing None entry has already been reported above, so it is passed over here without
        // a second message.
        if (s.PresentDropChances.TryGetValue(BestRewardType.None, out var money) && money.MinMoneyGift > money.MaxMoneyGift)
            p.Add(s, "presentDropChances.None.MaxMoneyGift", $"{money.MaxMoneyGift} is below MinMoneyGift ({money.MinMoneyGift})");
        if (s.PresentMoneyWatchAdMultiplier < 1) p.Add(s, "presentMoneyWatchAdMultiplier", "must be at least 1");
    }

    // Prices count "unlocked items - 1" and selecting skips index 0: the first item, and it alone, is free.
    private static void Pages(Problems p, ShopConfig s, string field, List<bool> unlocked)
    {
        // 9 and 18 items pass, 20 do not. The empty list needs its own test because 0 leaves no
        // remainder.
        if (unlocked.Count == 0 || unlocked.Count % ShopPageSize != 0)
            p.Add(s, field, $"{unlocked.Count} items: the shop shows whole pages of {ShopPageSize}");
        // The count guard keeps an empty list, already reported above, from failing on index 0.
        if (unlocked.Count > 0 && !unlocked[0]) p.Add(s, $"{field}[0].isUnlocked", "the first item must be unlocked in a fresh game");
        // Starts at 1 because the first item follows the opposite rule; each wrongly unlocked item
        // gets its own message.
        for (int i = 1; i < unlocked.Count; i++)
            if (unlocked[i]) p.Add(s, $"{field}[{i}].isUnlocked", "only the first item may be unlocked in a fresh game");
    }

    private static void CheckWheel(Problems p, FortuneWheelConfig w)
    {
        if (w.PlaysNumber < 1) p.Add(w, "playsNumber", $"{w.PlaysNumber} must be at least 1");
        if (w.PrizesNumber < 2) p.Add(w, "prizesNumber", $"{w.PrizesNumber} must be at least 2 (the gun and the clothes prize)");
        // Both ends are excluded: 86399 passes and 86400, a full day, does not.
        if (w.RefreshTime <= 0f || w.RefreshTime >= MaxWheelRefreshTime) p.Add(w, "refreshTime", $"{w.RefreshTime} must be above 0 and below {MaxWheelRefreshTime} (one day)");
        if (w.WheelTurnTime <= 0f) p.Add(w, "wheelTurnTime", "must be above 0");
        Range(p, w, "minMoneyReward", w.MinMoneyReward, "maxMoneyReward", w.MaxMoneyReward);
        // One weight may be 0 to rule out that prize, as long as the total stays positive. The
        // rule spans three fields but is reported under the first of them.
        if (w.MoneyPrizeWeight < 0 || w.GunPrizeWeight < 0 || w.SkinPrizeWeight < 0 || w.MoneyPrizeWeight + w.GunPrizeWeight + w.SkinPrizeWeight <= 0)
            p.Add(w, "moneyPrizeWeight", "the three prize weights must not be negative and must total more than 0");
    }

    private static void CheckUpgrades(Problems p, UpgradesConfig u)
    {
        // The count must match exactly, because the lists are matched to talents by position: an
        // extra entry is as wrong as a missing one.
        if (u.UpgradeItems.Count != TalentCount) p.Add(u, "upgradeItems", $"{u.UpgradeItems.Count} entries: exactly {TalentCount} are needed, one per talent");
        if (u.FakeMultipliers.Count != TalentCount) p.Add(u, "fakeMultipliers", $"{u.FakeMultipliers.Count} entries: exactly {TalentCount} are needed, one per talent");
        if (u.MaxUpgradeValue < 1) p.Add(u, "maxUpgradeValue", $"{u.MaxUpgradeValue} must be at least 1");
    }

    private static void CheckWeapon(Problems p, WeaponConfig w)
    {
        // A fire speed of 4 gives an interval of 0.25, while 0 has no inverse and a negative speed
        // would give a negative interval.
        if (w.FireSpeed <= 0f) p.Add(w, "fireSpeed", $"{w.FireSpeed} must be above 0 (the fire interval is its inverse)");
        if (w.Barrels.Count < 1) p.Add(w, "barrels", "at least one barrel is needed");
        if (w.BulletsFireNumber < 1) p.Add(w, "bulletsFireNumber", $"{w.BulletsFireNumber} must be at least 1");
        if (w.BulletsPauseNumber < 0) p.Add(w, "bulletsPauseNumber", "must not be negative");
        // Zero is accepted here and for the pause count above; only negative values are refused.
        if (w.WorkTime < 0f) p.Add(w, "workTime", "must not be negative");
    }

    private static void CheckBot(Problems p, BotConfig b)
    {
        if (b.Health < 1) p.Add(b, "health", $"{b.Health} must be at least 1");
        if (b.MinSpawnNumber < 0) p.Add(b, "minSpawnNumber", "must not be negative");
        // Equal numbers are fine and give a fixed count. Together with the rule above, this also
        // keeps the maximum from being negative.
        if (b.MinSpawnNumber > b.MaxSpawnNumber) p.Add(b, "maxSpawnNumber", $"{b.MaxSpawnNumber} is below minSpawnNumber ({b.MinSpawnNumber})");
    }

    private static void CheckBoss(Problems p, BossConfig b)
    {
        if (b.Health < 1) p.Add(b, "health", $"{b.Health} must be at least 1");
        if (b.ChangeTargetTime <= 0f) p.Add(b, "changeTargetTime", "must be above 0");
        if (b.ExplosionRadius <= 0f) p.Add(b, "explosionRadius", "must be above 0");
    }

    /// <summary>
    /// Equal bounds pass. The problem is put on the maximum's field, and the message names the
    /// minimum with its value: with 5 and 3 it reads "3 is below" the minimum's name "(5)".
    /// </summary>
    private static void Range(Problems p, ConfigAsset a, string minName, float min, string maxName, float max)
    {
        if (min > max) p.Add(a, maxName, $"{max} is below {minName} ({min})");
    }

    /// <summary>
    /// Collects the messages of one Check call; the checks only append, so the list keeps the order
    /// in which they ran.
    /// </summary>
    private sealed class Problems(ConfigSet set)
    {
        public readonly List<string> List = new();

        /// <summary>
        /// Writes file, field and text in the same shape as ConfigLoader's problems. For an asset
        /// that is not in the set, FileOf falls back to the asset's name plus ".json", so the
        /// message can still be built.
        /// </summary>
        public void Add(ConfigAsset asset, string field, string text) =>
            List.Add(FormattableString.Invariant($"{set.FileOf(asset)}: {field}: {text}"));
    }
}
