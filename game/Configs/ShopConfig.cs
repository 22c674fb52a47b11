
/*
 * Stores the economy's numbers, the item lists and the present drop table, and returns them
 * unchanged. Prices, draws and payouts are computed by the readers. Lists and the table are handed
 * out as live objects, so edits by a caller stay in the configuration.
 */
namespace Quorvel.Glimmoth.Configs;

/// <summary>The economy and the shop: rewards, prices, guns, clothes, chests, gifts and presents.</summary>
public class ShopConfig : ConfigAsset
{
    [Heading("Bot Money Rewards")]
    private float humanReward;
    private float bigHumanReward;
    private float bossReward;
    private float rewardedAdsMultiplier;
    /// <summary>
    /// Each start price is paired with a growth value, beginning at 500 and 100; the class only
    /// stores the pair, and how growth raises the price is the reader's rule.
    /// </summary>
    [Heading("Prices")]
    private float unlockRandomClothesStartPrice = 500f;
    private float unlockRandomClothesPriceGrowth = 100f;
    private float unlockRandomGunStartPrice = 500f;
    private float unlockRandomGunPriceGrowth = 100f;
    private float unlockRandomTalentStartPrice = 500f;
    private float unlockRandomTalentPriceGrowth = 100f;
    private float getMoneyAmount = 200f;
    [Heading("Guns")]
    private List<GunConfig> guns = new();
    [Heading("Clothes")]
    private List<ClothesConfig> clothes = new();
    /// <summary>
    /// Ordinary and ad rewards have separate sets of three chances, and neither set is checked to
    /// reach a fixed total.
    /// </summary>
    [Heading("Lootboxes")]
    private float minMoneyReward;
    private float maxMoneyReward;
    private float moneyRewardChance;
    private float skinRewardChance;
    private float gunRewardChance;
    private float moneyAdRewardChance;
    private float skinAdRewardChance;
    private float gunAdRewardChance;
    private float lootboxOpenDelayTime;
    [Heading("Gifts")]
    private float talentTooltipShowTime;
    /// <summary>
    /// Starts at 0, so it needs a positive value before it can serve as an integer divisor.
    /// </summary>
    private int giftLevelPeriod;
    private float minMoneyGift;
    private float maxMoneyGift;
    private float moneyGiftChance;
    private float skinGiftChance;
    private float gunGiftChance;
    /// <summary>
    /// Keyed by reward kind, so a kind has at most one entry. Indexing an absent kind throws; use
    /// `TryGetValue` where the table may be incomplete.
    /// </summary>
    [Heading("Presents")]
    private PresentDropChances presentDropChances = new();
    private int presentMoneyWatchAdMultiplier;

    public float HumanReward => humanReward;
    public float BigHumanReward => bigHumanReward;
    public float BossReward => bossReward;
    public float RewardedAdsMultiplier => rewardedAdsMultiplier;
    public float UnlockRandomClothesStartPrice => unlockRandomClothesStartPrice;
    public float UnlockRandomClothesPriceGrowth => unlockRandomClothesPriceGrowth;
    public float UnlockRandomGunStartPrice => unlockRandomGunStartPrice;
    public float UnlockRandomGunPriceGrowth => unlockRandomGunPriceGrowth;
    public float UnlockRandomTalentStartPrice => unlockRandomTalentStartPrice;
    public float UnlockRandomTalentPriceGrowth => unlockRandomTalentPriceGrowth;
    public float GetMoneyAmount => getMoneyAmount;
    /// <summary>
    /// Saves refer to guns by index, so order matters: after an insertion at the front, a saved
    /// index of 2 finds the gun that used to be at 1. Append new guns instead; the same holds for
    /// `Clothes`.
    /// </summary>
    public List<GunConfig> Guns => guns;
    public List<ClothesConfig> Clothes => clothes;
    public float MinMoneyReward => minMoneyReward;
    public float MaxMoneyReward => maxMoneyReward;
    public float MoneyRewardChance => moneyRewardChance;
    public float SkinRewardChance => skinRewardChance;
    public float GunRewardChance => gunRewardChance;
    public float MoneyAdRewardChance => moneyAdRewardChance;
    public float SkinAdRewardChance => skinAdRewardChance;
    public float GunAdRewardChance => gunAdRewardChance;
    public float LootboxOpenDelayTime => lootboxOpenDelayTime;
    public float TalentTooltipShowTime => talentTooltipShowTime;
    public int GiftLevelPeriod => giftLevelPeriod;
    public float MinMoneyGift => minMoneyGift;
    public float MaxMoneyGift => maxMoneyGift;
    public float MoneyGiftChance => moneyGiftChance;
    public float SkinGiftChance => skinGiftChance;
    public float GunGiftChance => gunGiftChance;
    /// <summary>
    /// The entries have public writable fields; call `Clone` on one before adjusting its chance or
    /// money range for temporary use.
    /// </summary>
    public PresentDropChances PresentDropChances => presentDropChances;
    public int PresentMoneyWatchAdMultiplier => presentMoneyWatchAdMultiplier;
}
